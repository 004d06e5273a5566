/*
 * Adds a command that finds where a recorded lost game turned and prints it as text. Run loads the
 * record through RecordCommands.Load, has RecordReview turn it into a game, passes that to
 * LostGameReview and prints the lines made from the result. A step that refuses writes its reason
 * to the error writer and ends the command with a nonzero code.
 */
using System.CommandLine;
using Microsoft.Data.Sqlite;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Desktop;

/// <summary><c>tessaly review FILE|ID</c>: the turning point of a recorded lost game, as text.</summary>
internal static class ReviewCommand
{
    /// <summary>Adds the command to <paramref name="root"/>; <paramref name="dataDir"/> is the root's recursive folder flag.</summary>
    public static void Add(RootCommand root, Option<string?> dataDir, TextWriter output, TextWriter error)
    {
        var what = RecordCommands.ReplayArgument();
        var review = new Command("review",
            "Print the turning point of a recorded lost game: the placement after which the strong bot's judgement "
            + "fell the most, the placement the bot would have made, and how many more placements a quick player "
            + "makes from each. Exit 3 when the game cannot be reviewed (not over, or of rules this program does not play).")
        {
            what,
        };
        review.SetAction(r => Run(r.GetValue(what)!, r.GetValue(dataDir), output, error));
        root.Add(review);
    }

    private static int Run(string what, string? dataDir, TextWriter output, TextWriter error)
    {
        GameRecord? record;
        int code;
        // Load lets database errors through, and this action is not wrapped as the other record
        // commands are, so they are turned into exit code 1 here.
        try
        {
            record = RecordCommands.Load(what, dataDir, error, out code);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"tessaly: the game history cannot be read ({SqlitePreferenceStore.Reason(e)})");
            return 1;
        }

        if (record is null)
        {
            return code;
        }

        // A null game comes with the refusal text, and the exit code is then 3, as for a replay
        // that is refused.
        if (RecordReview.GameOf(record, out var refusal) is not { } game)
        {
            error.WriteLine($"tessaly: {what}: {refusal}");
            return RecordCommands.DoesNotHold;
        }

        TurningPoint turn;
        try
        {
            turn = new LostGameReview(game.Setup).Review(game);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"tessaly: {what}: {e.Message}");
            return RecordCommands.DoesNotHold;
        }

        // Written only after the review has succeeded, so a refused game leaves the normal output
        // empty.
        output.WriteLine($"Game {what}: {record.Moves} moves, score {record.Score}, lost.");
        foreach (var line in RecordReview.Lines(turn))
        {
            output.WriteLine(line);
        }

        return 0;
    }
}
