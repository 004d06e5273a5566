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

    /// <summary>A piece and where it goes, in the player's words: "the 4-block piece from tray 3, at row 2,
    /// column 5" (trays counted from 1, rows from the bottom and columns from the left, from 1).</summary>
    public static string Describe(int blocks, TrayPlacement placement) =>
        $"{Piece(blocks)} from tray {placement.Tray + 1}, at row {placement.Row + 1}, column {placement.Col + 1}";

    /// <summary>"the single block" or "the N-block piece".</summary>
    public static string Piece(int blocks) => blocks == 1 ? "the single block" : $"the {blocks}-block piece";

    /// <summary>The blocks of the piece a placement of the finding puts down.</summary>
    public static int BlocksOf(TurningPoint turn, TrayPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(turn);
        return turn.Before.Tray(placement.Tray).Count;
    }

    /// <summary>
    /// The pieces of its deal that the placement made left with no room on the board, however the rest of the deal
    /// was put down (every order and place tried); 0 when the deal could all be put down after it.
    /// </summary>
    public static int LeftWithoutRoom(TurningPoint turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        return turn.JudgedAfterMade < PositionJudge.Lost / 2 ? (int)Math.Round(turn.JudgedAfterMade / PositionJudge.Lost) : 0;
    }

    /// <summary>More moves after a placement: what a quick player lasted on average, rounded, with "+" when a try
    /// reached the playouts' cap.</summary>
    public static string MoreMoves(PlayoutFigures f) =>
        Math.Round(f.Mean).ToString(CultureInfo.InvariantCulture) + (f.Capped ? "+" : "");

    /// <summary>The finding as lines of text, in the player's words.</summary>
    public static IEnumerable<string> Lines(TurningPoint turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        yield return $"Turning point: move {turn.Index + 1} of {turn.Moves}, {Describe(BlocksOf(turn, turn.Made), turn.Made)}.";
        var stranded = LeftWithoutRoom(turn);
        yield return !turn.LostTheDeal
            ? "Of all your moves, this one fell furthest short of the best move you had: it left the board in the worst shape."
            : stranded == 1
                ? "It left a piece of its deal no room on the board, however the rest of the deal was placed."
                : stranded > 1
                    ? $"It left {stranded} pieces of its deal no room on the board, however the rest of the deal was placed."
                    : "After it, the rest of its deal could not all be placed on the board.";
        if (turn.Alternative is { } alternative)
        {
            var instead = Describe(BlocksOf(turn, alternative), alternative);
            var yours = turn.FromMade.Most == 0 ? "none after yours: the game ended there" : $"{MoreMoves(turn.FromMade)} after yours";
            // The tries are few: when they do not bear the bot's judgement out, the line says what they found.
            yield return turn.FromAlternative.Mean > turn.FromMade.Mean
                ? $"Placing {instead} instead would have kept the board open for {MoreMoves(turn.FromAlternative)} more moves, against {yours}."
                : $"The strong bot would have placed {instead} instead; from there a quick player lasted "
                    + $"{MoreMoves(turn.FromAlternative)} more moves, against {yours}.";
            yield return $"(More moves: what a quick player lasted on average over {turn.FromMade.Runs} tries with the same pieces, "
                + $"{Range(turn.FromAlternative)} after that move"
                + (turn.FromMade.Most == 0 ? "" : $" and {Range(turn.FromMade)} after yours")
                + $"; with this game's own pieces {turn.FromAlternative.OwnDeals}{(turn.FromMade.Most == 0 ? "" : $" and {turn.FromMade.OwnDeals}")}.)";
        }
        else
        {
            yield return "The strong bot would have made this move too: none of your moves lost ground.";
        }
    }

    private static string Range(PlayoutFigures f) =>
        string.Create(CultureInfo.InvariantCulture, $"{f.Least} to {f.Most}{(f.Capped ? "+" : "")}");
}
