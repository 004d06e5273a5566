using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessaly.Desktop;

/// <summary>
/// A record of every window frame, for finding what makes a frame slow: the time since the previous frame
/// began, the game's frame, the drawing, the hand-over of the drawing to the graphics driver, the collections
/// of each generation and the managed bytes allocated during the frame, and what the game was showing.
/// Kept in memory (nothing is allocated per frame) and written as tab-separated lines when the window closes,
/// when <see cref="Variable"/> names a file.
/// </summary>
internal sealed class FrameTrace
{
    /// <summary>Names the file the trace is written to.</summary>
    public const string Variable = "TESSALY_FRAME_TRACE";

    private const int Capacity = 1 << 16;

    private readonly string file;
    private readonly Row[] rows = new Row[Capacity];
    private int count;
    private long frameStart;
    private long gameEnd;
    private long drawEnd;
    private long allocatedAtStart;
    private int gen0;
    private int gen1;
    private int gen2;
    private int stage;

    private FrameTrace(string file) => this.file = file;

    /// <summary>The trace asked for by the environment, or null.</summary>
    public static FrameTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameTrace(Path.GetFullPath(path)) : null;

    /// <summary>A frame begins (before the game's frame).</summary>
    public void Begin()
    {
        var now = Stopwatch.GetTimestamp();
        if (count > 0 && count <= Capacity)
        {
            rows[count - 1].Interval = now - frameStart;
        }
        frameStart = now;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
    }

    /// <summary>The game's frame is over; <paramref name="showing"/> is a number for what is on screen.</summary>
    public void GameDone(int showing)
    {
        gameEnd = Stopwatch.GetTimestamp();
        stage = showing;
    }

    /// <summary>The drawing has been made (before the drawing is handed to the driver).</summary>
    public void Drawn() => drawEnd = Stopwatch.GetTimestamp();

    /// <summary>The drawing has been handed over (before the window library's swap and wait).</summary>
    public void Flushed()
    {
        if (count >= Capacity)
        {
            return;
        }
        var now = Stopwatch.GetTimestamp();
        rows[count++] = new Row
        {
            Game = gameEnd - frameStart,
            Draw = drawEnd - gameEnd,
            Flush = now - drawEnd,
            Gen0 = GC.CollectionCount(0) - gen0,
            Gen1 = GC.CollectionCount(1) - gen1,
            Gen2 = GC.CollectionCount(2) - gen2,
            Allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart,
            Showing = stage,
        };
    }

    /// <summary>Writes the trace; a failure to write is the returned message.</summary>
    public string? Write()
    {
        var text = new StringBuilder("frame\tinterval_ms\tgame_ms\tdraw_ms\tflush_ms\tgen0\tgen1\tgen2\tallocated_bytes\tshowing\n");
        for (var i = 0; i < count; i++)
        {
            var r = rows[i];
            text.Append(CultureInfo.InvariantCulture,
                $"{i + 1}\t{Ms(r.Interval):0.00}\t{Ms(r.Game):0.00}\t{Ms(r.Draw):0.00}\t{Ms(r.Flush):0.00}\t{r.Gen0}\t{r.Gen1}\t{r.Gen2}\t{r.Allocated}\t{r.Showing}\n");
        }
        try
        {
            File.WriteAllText(file, text.ToString());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the frame trace could not be written to {file}: {e.Message}";
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private struct Row
    {
        public long Interval;
        public long Game;
        public long Draw;
        public long Flush;
        public int Gen0;
        public int Gen1;
        public int Gen2;
        public long Allocated;
        public int Showing;
    }
}
