/*
 * Runs the commands that read a data folder and compares their exact output, exit code and traces
 * on disk. Entries are written through SqlitePreferenceStore and listed by the prefs command.
 * Folders without a store, or not there at all, must stay as they were.
 */
using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class PrefsListingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-prefs-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs the prefs command with the folder option after or before the verb, insists on exit code
    /// 0 and returns the standard output.
    /// </summary>
    private string Run(bool flagFirst = false)
    {
        var output = new StringWriter();
        string[] args = flagFirst ? ["--data-dir", folder, "prefs"] : ["prefs", "--data-dir", folder];
        var code = DesktopApp.Run(args, new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true));
        Assert.Equal(0, code);
        return output.ToString();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prints_every_entry_as_key_equals_value_sorted_by_key_one_per_line(bool flagFirst)
    {
        // The store is closed at the end of this block, before the command reads its file.
        using (var store = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)))
        {
            store.SetInt("best", 1250);
            store.SetString("continuedata", "O1|3,4\nI1|0,0");
            store.SetInt("Zeta", -1);
            store.SetString("a=b", "x=y");
            store.SetString("path", @"C:\games");
            store.SetString("empty", "");
        }
        // Keys sort by character code, so Zeta comes before a=b. A line break in a value is
        // printed as \n and a backslash is doubled, which keeps each entry on one line, while an
        // equals sign is printed unchanged.
        Assert.Equal(
            "Zeta=-1\n" + "a=b=x=y\n" + "best=1250\n" + @"continuedata=O1|3,4\nI1|0,0" + "\n" + "empty=\n" + @"path=C:\\games" + "\n",
            Run(flagFirst).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_folder_without_a_store_prints_nothing_and_creates_no_store()
    {
        Assert.Equal("", Run());
        Assert.False(File.Exists(Path.Combine(folder, DataFolder.PreferencesFile)));
    }

    // The commands that only read a data folder make nothing in it, not even the folder.
    [Theory]
    [InlineData("prefs", "", true)]
    [InlineData("notifications", NotificationCommands.NothingPlanned + "\n", true)]
    [InlineData("notify-due", "0 notifications delivered\n", false)]
    public void A_reading_command_on_a_folder_not_made_yet_leaves_it_unmade(string verb, string expected, bool saysNothingIsStored)
    {
        // Two levels are missing, and the last check looks at the upper one, so even a partly
        // created path is noticed.
        var missing = Path.Combine(folder, "new", "dir");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, DesktopApp.Run([verb, "--data-dir", missing], new HostEnvironment(_ => null, output, error, IsLinux: true)));
        Assert.Equal(expected, output.ToString().ReplaceLineEndings("\n"));
        // The remark goes to the error stream, so standard output holds nothing but the listing;
        // notify-due makes no remark.
        Assert.Equal(saysNothingIsStored ? $"tessaly: nothing is stored in {missing} yet\n" : "", error.ToString().ReplaceLineEndings("\n"));
        Assert.False(Directory.Exists(Path.Combine(folder, "new")));
    }
}
