using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// How a recorded game started: everything that, with the placements, decides it. The rule values are the
/// ones the game was dealt and scored with, whatever is served today, so a record replays the same game on
/// any copy of the program that plays <see cref="RulesVersion"/> with the same piece table.
/// </summary>
public sealed record RecordStart
{
    /// <summary>The replay format the record was read from or will be written in.</summary>
    public int FormatVersion { get; init; } = ReplayCodec.CurrentVersion;

    /// <summary>The program that played the game (its informational version), for a bug report; it
    /// does not decide whether the record replays (<see cref="RulesVersion"/> does).</summary>
    public string ProgramVersion { get; init; } = RecordRules.ProgramVersion;

    /// <summary>The version of the rules model's flow (deal, turns, clearing, points) the game was played by.</summary>
    public int RulesVersion { get; init; } = RecordRules.Version;

    /// <summary>The seed the deciding stream started from.</summary>
    public int Seed { get; init; }

    /// <summary>The points of a placement that clears 1 … 7 lines.</summary>
    public LinePoints Points { get; init; } = RulesSetup.BuiltInPoints;

    /// <summary>The exception rule's values and the game's place in the player's history.</summary>
    public ExceptionRule Exception { get; init; } = RulesSetup.BuiltInException();

    /// <summary>The identity of the piece table (its shapes and levels) the game was dealt from
    /// (<see cref="RecordRules.TableIdentity"/>).</summary>
    public uint PieceTable { get; init; } = RecordRules.BuiltInTable;

    public GameMode Mode { get; init; }

    /// <summary>The deal's date for a daily game, else null.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>When the game started, on the player's clock (with its offset from UTC), to the second.</summary>
    public DateTimeOffset StartedAt { get; init; }

    /// <summary>The score the game started from (0 for every game the player plays).</summary>
    public int StartScore { get; init; }
}
