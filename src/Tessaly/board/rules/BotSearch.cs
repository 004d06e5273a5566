namespace Tessaly.Board.Rules;

/// <summary>The board and the three trays' pieces as the strong bot sees them (an empty mask is an empty
/// tray), and the score, which sets the chances of the pieces to come.</summary>
public readonly record struct BotPosition(ulong Board, ShapeMask Tray0, ShapeMask Tray1, ShapeMask Tray2, int Score)
{
    public ShapeMask Tray(int i) => i switch { 0 => Tray0, 1 => Tray1, _ => Tray2 };

    /// <summary>Whether every tray holds a piece: the position a deal leaves.</summary>
    public bool IsDealStart => !Tray0.IsEmpty && !Tray1.IsEmpty && !Tray2.IsEmpty;

    /// <summary>The same board and the same piece in each tray (the score aside).</summary>
    public bool SameAs(in BotPosition other) => Board == other.Board && Same(Tray0, other.Tray0)
        && Same(Tray1, other.Tray1) && Same(Tray2, other.Tray2);

    private static bool Same(in ShapeMask a, in ShapeMask b) =>
        a.Count == b.Count && a.Cells == b.Cells && a.RefRow == b.RefRow && a.RefCol == b.RefCol;
}

/// <summary>
/// The strong bot's decisions made on a worker, one at a time, for a caller that must not wait (a frame):
/// <see cref="Start"/> hands back at once a <see cref="Pending"/> search that the caller polls. A search asked
/// for while another runs starts when that one ends, so the bot's state serves one search at a time. The
/// bot is made on the worker too, so that building its tables never falls on the caller's thread.
/// </summary>
public sealed class BotSearch
{
    private readonly Func<RulesSetup> setup;
    private readonly object gate = new();
    private StrongBot? bot;
    private Task latest = Task.CompletedTask;

    /// <param name="setup">The rules the bot plays by; called on the worker, once.</param>
    public BotSearch(Func<RulesSetup> setup) => this.setup = setup ?? throw new ArgumentNullException(nameof(setup));

    /// <summary>
    /// Starts the search for <paramref name="position"/>. Within a deal the bot follows the sequence it chose
    /// at the deal's first decision; <paramref name="dealStart"/>, the position that deal left, lets a search
    /// asked for in the middle of a deal find that same sequence when the pieces put down so far are the
    /// ones it chose, so that the move is the one the bot playing the whole game would make.
    /// </summary>
    public Pending Start(BotPosition position, BotPosition? dealStart = null)
    {
        lock (gate)
        {
            var task = latest.ContinueWith(
                _ =>
                {
                    var b = bot ??= new StrongBot(setup());
                    if (dealStart is { } start && !start.SameAs(position))
                    {
                        b.Decide(start.Board, start.Tray0, start.Tray1, start.Tray2, start.Score);
                    }

                    return b.Decide(position.Board, position.Tray0, position.Tray1, position.Tray2, position.Score);
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
            latest = task;
            return new Pending(position, task);
        }
    }

    /// <summary>Blocks until the searches asked for so far are over (for hosts that step frames far faster
    /// than the worker searches, and for tests).</summary>
    public void Wait()
    {
        Task last;
        lock (gate)
        {
            last = latest;
        }

        last.Wait();
    }

    /// <summary>A running or finished search and the position it searches.</summary>
    public sealed class Pending(BotPosition position, Task<BotMove> task)
    {
        public BotPosition Position { get; } = position;

        public Task<BotMove> Task { get; } = task;

        public bool IsCompleted => Task.IsCompleted;

        /// <summary>Whether the search is for the board and trays <paramref name="now"/> shows.</summary>
        public bool IsFor(in BotPosition now) => Position.SameAs(now);

        /// <summary>The chosen tray and the cell of its piece's reference block (rows from the bottom), or null
        /// while the search runs, when it failed, or when no piece fits.</summary>
        public (int Tray, int Row, int Col)? Cell()
        {
            if (!Task.IsCompletedSuccessfully || Task.Result.Tray < 0)
            {
                return null;
            }

            var move = Task.Result;
            var (row, col) = Position.Tray(move.Tray).AnchorOf(move.Position);
            return (move.Tray, row, col);
        }
    }
}
