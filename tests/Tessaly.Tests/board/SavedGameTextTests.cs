/*
 * Checks that a game survives being written as text and read back, and that damaged text is
 * handled without guessing. The text is a run of 64 board cells, each ended by a dash, then the
 * score and the tray fields, separated by plus signs. Reading gives either a game or an error,
 * plus notes on smaller losses, and the game changes a state only when it is applied. A bad cell
 * or score refuses the whole text, while a bad tray lay costs only that lay.
 */
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

/// <summary>The saved-game text as the rules write and read it, apart from the scene.</summary>
public class SavedGameTextTests
{
    private const int Palette = 7;

    private static GameState Fresh(int seed)
    {
        var state = new GameState(RulesSetup.BuiltIn());
        state.Stream.Reseed(seed);
        return state;
    }

    // A game played some moves by first fit: cells in several colours, a score, one to three trays filled.
    private static GameState Played(int seed, int moves)
    {
        var state = Fresh(seed);
        var colour = 0;
        state.Start();
        state.Deal(() => colour++ % Palette);
        // Stops early when no piece fits, so the number of moves is an upper limit. The colour
        // counter runs on from the first deal, so later pieces continue the cycle 0 to 6.
        for (var i = 0; i < moves && state.FirstFit() is { } move; i++)
        {
            state.Place(move.Tray, move.Position, () => colour++ % Palette);
        }

        return state;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 7)]
    [InlineData(3, 20)]
    [InlineData(4, 41)]
    public void What_is_written_reads_back_as_the_same_game(int seed, int moves)
    {
        var before = Played(seed, moves);
        var text = SavedGameText.Write(before);

        var read = SavedGameText.Read(text, before.Geometry, before.Setup.ShapeList, Palette);
        Assert.Null(read.Error);
        Assert.Empty(read.Notes);
        // A different seed keeps the new state's own stream from producing the same pieces by
        // chance.
        var after = Fresh(seed + 100);
        // Every restored piece draws the palette's next colour, as a piece made for a tray does; one with its lay
        // keeps its own.
        var drawn = 0;
        read.Game!.ApplyTo(after, () => drawn++);
        Assert.Equal(Enumerable.Range(0, 3).Count(before.HasPiece), drawn);

        Assert.Equal(before.Board, after.Board);
        Assert.Equal(before.Score, after.Score);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                Assert.Equal(before.ColourAt(r, c), after.ColourAt(r, c));
            }
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(before.Tray(i), after.Tray(i));
            Assert.Equal(before.TrayShape(i).Cells, after.TrayShape(i).Cells);
        }

        // Writing the restored state again also catches a difference in anything the text holds
        // that the checks above don't compare.
        Assert.Equal(text, SavedGameText.Write(after));
    }

    /// <summary>
    /// The number in a cell error is the index of the first bad cell: "1-2-3-" supplies cells 0 to
    /// 2, so cell 3 fails. With seven colours a cell of 7 is accepted and 8 is not. The long score
    /// fails because it is beyond the range of an int.
    /// </summary>
    [Theory]
    [InlineData("", "cell 0 is unreadable")]
    [InlineData("1-2-3-", "cell 3 is unreadable")]
    [InlineData("x", "cell 0 is unreadable")]
    [InlineData("8", "cell 0 is unreadable")]
    [InlineData("0x1", "cell 0 is unreadable")]
    [InlineData("+5", "cell 0 is unreadable")]
    [InlineData(null, "the score is unreadable")]
    [InlineData("score:", "the score is unreadable")]
    [InlineData("score:1.5", "the score is unreadable")]
    [InlineData("score:99999999999", "the score is unreadable")]
    public void A_damaged_text_is_refused_with_its_reason(string? damaged, string reason)
    {
        // All 64 cells are valid here, so the score cases get past the board and fail on the score
        // alone. The null case ends after the cells and has no score field.
        var cells = string.Concat(Enumerable.Repeat("7-", 64));
        var text = damaged switch
        {
            null => cells,
            _ when damaged.StartsWith("score:", StringComparison.Ordinal) => cells + "+" + damaged["score:".Length..] + "+O1-0-0",
            _ => damaged + "+0+O1-0-0",
        };

        var read = SavedGameText.Read(text, BoardGeometry.Standard, PattemTableLoader.LoadEmbedded().listPattemsInfor, Palette);

        Assert.Null(read.Game);
        Assert.Equal("saved game: " + reason, read.Error);
    }

    /// <summary>
    /// A name on its own is a piece without a lay and earns no note. Turns of 4, a colour of 7 or a
    /// missing colour drop both numbers and leave a note. An unknown name becomes O0 and keeps its
    /// valid lay.
    /// </summary>
    [Theory]
    [InlineData("L0-2-5", Types.L0, 2, 5, false)]
    [InlineData("L0", Types.L0, null, null, false)]
    [InlineData("L0-4-1", Types.L0, null, null, true)]
    [InlineData("L0-1-7", Types.L0, null, null, true)]
    [InlineData("L0-1", Types.L0, null, null, true)]
    [InlineData("Nope-1-1", Types.O0, 1, 1, false)]
    public void A_tray_field_keeps_its_lay_only_when_turns_and_colour_are_both_in_range(string field, Types type, int? turns, int? colour, bool noted)
    {
        // The empty fields on either side put the piece in tray 1 and leave trays 0 and 2 null.
        var text = string.Concat(Enumerable.Repeat("0-", 64)) + "+-3++" + field + "+";

        var read = SavedGameText.Read(text, BoardGeometry.Standard, PattemTableLoader.LoadEmbedded().listPattemsInfor, Palette);

        var game = read.Game!;
        Assert.Equal(-3, game.Score);
        Assert.Null(game.Trays[0]);
        Assert.Equal(new SavedTray(type, turns, colour), game.Trays[1]);
        Assert.Null(game.Trays[2]);
        Assert.Equal(noted, read.Notes.Count == 1);

        // Applied, a negative score starts from 0; a piece without its lay takes the colour drawn for it.
        var state = Fresh(9);
        game.ApplyTo(state, () => 6);
        Assert.Equal(0, state.Score);
        Assert.Equal(colour ?? 6, state.Tray(1)!.Value.Colour);
    }
}
