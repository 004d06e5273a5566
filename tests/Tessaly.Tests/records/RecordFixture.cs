using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Tests.Records;

/// <summary>Recorded bot games shared by the record tests: the first-fit bot on seeds 1–100, and one long
/// strong-bot game of 500 placements at a person's pace (about three seconds a placement).</summary>
public sealed class RecordFixture
{
    public static readonly DateTimeOffset Start = new(2027, 1, 4, 9, 30, 15, TimeSpan.FromHours(1));

    private readonly Lazy<GameRecord[]> firstFit = new(() =>
        Enumerable.Range(1, 100).Select(seed => BotRecorder.Play(StartOf(seed), BotKind.FirstFit)).ToArray());

    private readonly Lazy<GameRecord> longGame = new(() => BotRecorder.Play(StartOf(1), BotKind.Strong, maxMoves: 500, tenthsPerMove: 31));

    public IReadOnlyList<GameRecord> FirstFit => firstFit.Value;

    public GameRecord Long => longGame.Value;

    public static RecordStart StartOf(int seed, GameMode mode = GameMode.Normal) => new()
    {
        Seed = seed,
        Mode = mode,
        StartedAt = Start,
    };
}
