using System.Globalization;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>The review of a recorded lost game (<see cref="LostGameReview"/>) and its finding in words.</summary>
public static class RecordReview
{
    /// <summary>
    /// The game <paramref name="record"/> holds, for the review; null with <paramref name="refusal"/> saying in
    /// one line why it cannot be reviewed (rules this program does not play, a game not over).
    /// </summary>
    public static ReviewedGame? GameOf(GameRecord record, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!record.Finished)
        {
            refusal = "the game is not over; only a lost game has a turning point";
            return null;
        }

        if (record.Moves == 0)
        {
            refusal = "the game has no placement to review";
            return null;
        }

        var setup = RecordRules.SetupFor(record.Start, out refusal);
        if (setup is null)
        {
            return null;
        }

        var placements = record.Placements.Select(p => new TrayPlacement(p.Slot, p.Row, p.Column)).ToArray();
        return new ReviewedGame(setup, record.Start.Seed, record.Start.StartScore, placements);
    }

    /// <summary>A piece and where it goes: "L1 turn 2 from tray 3 at row 2, column 5" (rows from the bottom, from 1).</summary>
    public static string Describe(TrayPiece? piece, TrayPlacement placement)
    {
        var name = piece is not { } p ? "the piece"
            : ShapeCatalogue.IsTurned(p.Type) && (p.Turns & 3) != 0 ? $"{p.Type} turn {p.Turns & 3}" : p.Type.ToString();
        return $"{name} from tray {placement.Tray + 1} at row {placement.Row + 1}, column {placement.Col + 1}";
    }

    /// <summary>The finding as lines of text.</summary>
    public static IEnumerable<string> Lines(TurningPoint turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        var why = turn.LostTheDeal
            ? "after it the rest of its deal could not be put down"
            : string.Create(CultureInfo.InvariantCulture, $"the strong bot's judgement fell by {turn.Drop:0.#}");
        yield return $"Turning point: placement {turn.Index + 1} of {turn.Moves}, {Describe(turn.Trays[turn.Made.Tray], turn.Made)} ({why}).";
        if (turn.Alternative is { } alternative)
        {
            yield return $"The strong bot would have put {Describe(turn.Trays[alternative.Tray], alternative)}.";
            yield return $"More placements by the quick player, {turn.FromMade.Runs} playouts on the same deals: "
                + $"{Figures(turn.FromMade)} after the placement made, {Figures(turn.FromAlternative)} after the bot's.";
        }
        else
        {
            yield return "The strong bot would have made the same placement: no placement of this game lost ground.";
        }
    }

    private static string Figures(PlayoutFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Mean:0.#} ({f.Least} to {f.Most}{(f.Capped ? "+" : "")}; {f.OwnDeals} on the game's own deals)");
}
