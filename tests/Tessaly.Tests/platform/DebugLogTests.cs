using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class DebugLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_logs_on_one_file_keep_every_line_in_order_and_errors_are_marked_and_echoed()
    {
        var path = Path.Combine(folder, "debug.log");
        File.WriteAllText(path, "earlier run\n");
        var echoed = new StringWriter();
        using (var first = new FileDebugLog(path, echoed))
        using (var second = new FileDebugLog(path, TextWriter.Null))
        {
            first.Log("one");
            second.Log("two");
            first.LogError("three");
            second.Log("four");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.Equal(["one", "two", "ERROR three", "four"], lines.Skip(1).Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.Equal("three", echoed.ToString().Trim());
    }
}
