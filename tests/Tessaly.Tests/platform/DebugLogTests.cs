/*
 * Checks the file debug log against real files: lines from two logs on one path, and faults
 * written in full to the file but briefly to standard error. A StringWriter stands in for standard
 * error, so each test can compare what a developer finds in the file with what a player sees.
 */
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
        // A line already in the file shows that opening a log adds to the file and does not empty
        // it.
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
        // The text before the first space is dropped from each line; the ERROR mark comes after it
        // and stays.
        Assert.Equal(["one", "two", "ERROR three", "four"], lines.Skip(1).Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.Equal("three", echoed.ToString().Trim());
    }

    // A player sees one sentence naming what failed and where the log is; a developer finds the whole trace in
    // the log, each time the fault comes back.
    [Fact]
    public void A_fault_keeps_its_trace_in_the_file_and_puts_one_sentence_on_standard_error_once()
    {
        var path = Path.Combine(folder, "debug.log");
        var echoed = new StringWriter();
        using (var log = new FileDebugLog(path, echoed))
        {
            for (var frame = 0; frame < 3; frame++)
            {
                // The same fault comes back three times under different frame numbers, and its
                // message has two lines. The file gets all three, while standard error gets only
                // frame 0 and only the first line of the message.
                log.LogFault($"frame {frame}", Thrown(() => throw new InvalidOperationException("the tray was empty\nsecond line")));
            }
            log.LogFault("a routine of 'Panel'", Thrown(() => throw new ArgumentException("no such cell")));
            log.LogFault("frame 9", Thrown(() => throw new FormatException("not a number")), survived: false);
        }
        var text = File.ReadAllText(path);
        // Splitting gives one piece more than there are marks: three frames, the routine and frame
        // 9 make 5.
        Assert.Equal(5, text.Split(" ERROR ").Length - 1);
        Assert.Contains("frame 2 failed: System.InvalidOperationException: the tray was empty", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Equal(
            [
                $"tessaly: frame 0 failed (the tray was empty); the game goes on, and the details are in {path}",
                $"tessaly: a routine of 'Panel' failed (no such cell); the game goes on, and the details are in {path}",
                $"tessaly: frame 9 failed (not a number); the game stops, and the details are in {path}",
            ],
            echoed.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Throws and catches the exception because one that was only constructed has no stack trace.
    /// This method's own name then stands in the trace, which is what the test looks for in the
    /// file.
    /// </summary>
    private static Exception Thrown(Action fail)
    {
        try
        {
            fail();
        }
        catch (Exception e)
        {
            return e;
        }
        throw new InvalidOperationException("nothing was thrown");
    }
}
