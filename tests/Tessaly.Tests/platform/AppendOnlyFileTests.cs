/*
 * Checks that the append-only file keeps lines whole when several writers share it, and that the
 * debug log built on a line sink survives a sink that fails. The first test works on a real file
 * in a temporary folder; the second uses FailingSink, which takes a set number of lines and then
 * throws.
 */
using System.Text;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-append-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_writers_on_one_file_under_load_leave_only_whole_lines()
    {
        // Two separate opens of the file stand for two processes; the lines are longer than any stream buffer.
        var path = Path.Combine(folder, "shared.log");
        using var a = new AppendOnlyFile(path);
        using var b = new AppendOnlyFile(path);
        const int perWriter = 300;
        const int length = 9000;
        // Two threads share each writer, so appends compete both within one open file and between
        // two. Each thread has its own letter.
        var writers = new[] { (a, 'a'), (b, 'b'), (a, 'c'), (b, 'd') }.Select(w => new Thread(() =>
        {
            // The newline goes into the same Append call as the text, so each call carries one
            // whole line.
            var line = Encoding.ASCII.GetBytes(new string(w.Item2, length) + "\n");
            for (var i = 0; i < perWriter; i++)
            {
                w.Item1.Append(line);
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        var lines = File.ReadAllLines(path);
        Assert.Equal(4 * perWriter, lines.Length);
        // A line of one repeated letter and the exact length cannot hold a piece of another line.
        Assert.All(lines, l => Assert.True(l.Length == length && l.All(c => c == l[0]), "a torn line"));
        Assert.All("abcd", c => Assert.Equal(perWriter, lines.Count(l => l[0] == c)));
    }

    [Fact]
    public void A_debug_log_that_cannot_write_drops_its_lines_reports_once_never_throws_and_counts_them_at_close()
    {
        var sink = new FailingSink { FailFrom = 2 };
        var error = new StringWriter();
        var log = new FileDebugLog(sink, error);
        for (var i = 0; i < 5; i++)
        {
            log.Log($"line {i}");
        }
        log.LogError("the save failed");

        // Cuts off what the log puts before the first space.
        Assert.Equal(["line 0", "line 1"], sink.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.Equal(4, log.DroppedLines);
        var reported = error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        // One report of the failure, and error lines still reach standard error.
        Assert.Equal(["tessaly: the debug log /full/debug.log cannot be written (No space left on device); lines that cannot be written are dropped", "the save failed"], reported);

        // Closing the log tells how many went missing in all, once; a log that lost nothing says nothing then.
        error.GetStringBuilder().Clear();
        log.Dispose();
        log.Dispose();
        Assert.Equal("tessaly: 4 lines could not be written to the debug log /full/debug.log and were dropped", error.ToString().Trim());
    }

    private sealed class FailingSink : ILineSink
    {
        public int FailFrom { get; init; }

        public List<string> Lines { get; } = [];

        public string Name => "/full/debug.log";

        public void Append(ReadOnlySpan<byte> bytes)
        {
            // Lines stops growing once the limit is reached, so every later append fails as well.
            if (Lines.Count >= FailFrom)
            {
                throw new IOException("No space left on device");
            }
            Lines.Add(Encoding.UTF8.GetString(bytes).TrimEnd('\n'));
        }

        public void Dispose()
        {
        }
    }
}
