/*
 * Runs the notifications command on a temporary data folder and checks its output for no plan
 * file, an empty plan and one planned reminder. The plan is prepared through
 * NotificationPlanStore, at the path the command reads.
 */
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class NotificationListingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-notify-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_reminder_planned_the_listing_says_so_in_one_line_and_succeeds(bool emptyPlanFile)
    {
        if (emptyPlanFile)
        {
            // Opening the store and closing it at once leaves a plan without entries, which must
            // be listed just like a missing one.
            using var store = new NotificationPlanStore(Path.Combine(folder, NotificationPlanStore.FileName));
        }
        var output = new StringWriter();
        var code = DesktopApp.Run(["notifications", "--data-dir", folder], new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true));
        Assert.Equal(0, code);
        Assert.Equal(NotificationCommands.NothingPlanned + "\n", output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_planned_reminder_is_listed_alone()
    {
        // The block closes the store before the command opens the same file.
        using (var store = new NotificationPlanStore(Path.Combine(folder, NotificationPlanStore.FileName)))
        {
            store.Add(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc), "Come back", "A new board waits");
        }
        var output = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(["notifications", "--data-dir", folder], new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true)));
        var line = Assert.Single(output.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        // Title and text are the last tab-separated fields; what stands before them is left
        // unchecked here.
        Assert.EndsWith("\tCome back\tA new board waits", line, StringComparison.Ordinal);
    }
}
