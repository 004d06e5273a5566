using System.Globalization;
using System.Text;

namespace Tessaly.Board.Rules;

/// <summary>
/// The saved unfinished game as one line of text, written from the <see cref="GameState"/>:
/// <c>cells + "+" + score + "+" + tray0 + "+" + tray1 + "+" + tray2</c>. The cells are one code per cell
/// followed by "-", rows from the bottom and columns from the left: 0 for an empty cell, else the palette
/// colour + 1. A tray field is empty for an empty tray, else <c>Name-turns-colour</c> (for example
/// "L0-2-5"): the shape's type name, its clockwise quarter turns and its palette colour. Texts of earlier
/// versions hold the name alone. <see cref="Write"/> writes the text and <see cref="Read"/> reads it back.
/// </summary>
public static class SavedGameText
{
    /// <summary>The text of <paramref name="state"/>.</summary>
    public static string Write(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var text = new StringBuilder(Cells(state));
        text.Append('+').Append(state.Score.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < 3; i++)
        {
            text.Append('+');
            if (state.Tray(i) is { } piece)
            {
                text.Append(Field(piece));
            }
        }

        return text.ToString();
    }

    /// <summary>The cells part of the text.</summary>
    public static string Cells(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var geometry = state.Geometry;
        var text = new StringBuilder(geometry.Rows * geometry.Cols * 2);
        for (var r = 0; r < geometry.Rows; r++)
        {
            for (var c = 0; c < geometry.Cols; c++)
            {
                text.Append((state.ColourAt(r, c) + 1).ToString(CultureInfo.InvariantCulture)).Append('-');
            }
        }

        return text.ToString();
    }

    /// <summary>A tray's field: "Name-turns-colour".</summary>
    public static string Field(TrayPiece piece) =>
        string.Create(CultureInfo.InvariantCulture, $"{piece.Type}-{piece.Turns & 3}-{piece.Colour}");

    /// <summary>
    /// Reads a saved text for a board of <paramref name="board"/>'s size, with the shapes of
    /// <paramref name="shapes"/> and a palette of <paramref name="paletteSize"/> colours. The text is
    /// unreadable (<see cref="SavedGameRead.Game"/> null, the reason in <see cref="SavedGameRead.Error"/>)
    /// when it has too few cells, a cell that is not a decimal number up to the palette's size, or a score
    /// that is not a decimal number. A cell code of 0 or less is an empty cell. A tray field names its shape
    /// (a name the shapes do not hold reads as <see cref="Types.O0"/>); its turns and colour count only when
    /// both are there and in range (turns 0 to 3, a colour of the palette), else the piece has no lay and a
    /// note says so when the field held more than the name.
    /// </summary>
    public static SavedGameRead Read(string text, BoardGeometry board, IReadOnlyList<PattemInfor> shapes, int paletteSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(shapes);
        var fields = text.Split('+');
        var codes = fields[0].Split('-');
        var colours = new int[board.Rows * board.Cols];
        for (var n = 0; n < colours.Length; n++)
        {
            if (n >= codes.Length || !TryDecimal(codes[n], out var code) || code > paletteSize)
            {
                return new SavedGameRead(null, $"saved game: cell {n} is unreadable", []);
            }

            colours[n] = code <= 0 ? GameState.NoColour : code - 1;
        }

        if (fields.Length < 2 || !TryDecimal(fields[1], out var score))
        {
            return new SavedGameRead(null, "saved game: the score is unreadable", []);
        }

        var notes = new List<string>();
        var trays = new SavedTray?[3];
        for (var i = 0; i < trays.Length; i++)
        {
            var field = i + 2 < fields.Length ? fields[i + 2] : "";
            if (field.Length == 0)
            {
                continue;
            }

            var parts = field.Split('-');
            var type = TypeNamed(parts[0], shapes);
            if (parts.Length == 3 && TryDecimal(parts[1], out var turns) && TryDecimal(parts[2], out var colour)
                && turns is >= 0 and <= 3 && colour >= 0 && colour < paletteSize)
            {
                trays[i] = new SavedTray(type, turns, colour);
                continue;
            }

            if (parts.Length > 1)
            {
                notes.Add($"saved game: tray {i} field '{field}' has no readable turn and colour; the piece comes back in a random turn");
            }

            trays[i] = new SavedTray(type, null, null);
        }

        return new SavedGameRead(new SavedGame(colours, score, trays), null, notes);
    }

    // The shape of that name among the shapes; O0 for a name they do not hold.
    private static Types TypeNamed(string name, IReadOnlyList<PattemInfor> shapes)
    {
        foreach (var info in shapes)
        {
            if (string.Equals(info.type.ToString(), name, StringComparison.Ordinal))
            {
                return info.type;
            }
        }

        return Types.O0;
    }

    // A plain decimal integer: optional minus sign and digits, nothing else.
    private static bool TryDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>What <see cref="SavedGameText.Read"/> made of a text: the game, or null and the reason it is
/// unreadable; and notes on fields it read in part.</summary>
public sealed record SavedGameRead(SavedGame? Game, string? Error, IReadOnlyList<string> Notes);

/// <summary>A saved tray's piece: its shape and, when the text holds how it lay, its turns and colour.</summary>
public readonly record struct SavedTray(Types Type, int? Turns, int? Colour)
{
    /// <summary>The text held the piece's turns and colour.</summary>
    public bool HasLay => Turns is not null && Colour is not null;
}

/// <summary>A saved game as read: each cell's palette colour (<see cref="GameState.NoColour"/> for an
/// empty one; rows from the bottom, columns from the left), the score and the three trays.</summary>
public sealed record SavedGame(int[] Colours, int Score, SavedTray?[] Trays)
{
    /// <summary>Any tray holds a piece.</summary>
    public bool HasTray => Array.Exists(Trays, t => t is not null);

    /// <summary>
    /// Puts the saved game into <paramref name="state"/>: its board and score (a negative score, which
    /// cannot be earned, as 0), and its trays. Every tray piece takes a colour from <paramref name="colour"/>
    /// in tray order, as a piece made for a tray does; one with a lay keeps its own colour and turns, one
    /// without gets the colour drawn and a turn drawn from the state's stream. When the game is over then and
    /// some piece had no lay, the pieces are turned a quarter at a time (at most three times each, tray by
    /// tray) until one fits: the lost turn may have been the one that fitted. Ends with the game-over test.
    /// </summary>
    public void ApplyTo(GameState state, Func<int> colour)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(colour);
        var geometry = state.Geometry;
        state.ClearBoard();
        for (var r = 0; r < geometry.Rows; r++)
        {
            for (var c = 0; c < geometry.Cols; c++)
            {
                if (Colours[(r * geometry.Cols) + c] is var shade and not GameState.NoColour)
                {
                    state.SetCell(r, c, shade);
                }
            }
        }

        state.Score = Math.Max(0, Score);
        var anyWithoutLay = false;
        for (var i = 0; i < 3; i++)
        {
            if (Trays[i] is not { } saved)
            {
                state.SetTray(i, null);
                continue;
            }

            var drawn = colour();
            if (saved.HasLay)
            {
                state.SetTray(i, new TrayPiece(saved.Type, saved.Turns!.Value, saved.Colour!.Value));
            }
            else
            {
                anyWithoutLay = true;
                state.SetTray(i, new TrayPiece(saved.Type, ShapeCatalogue.DrawTurns(saved.Type, state.Stream), drawn));
            }
        }

        if (HasTray && anyWithoutLay && state.TestOver())
        {
            TurnUntilOneFits(state);
        }

        state.TestOver();
    }

    private static void TurnUntilOneFits(GameState state)
    {
        for (var i = 0; i < 3; i++)
        {
            if (state.Tray(i) is not { } piece)
            {
                continue;
            }

            for (var turn = 0; turn < 3 && !state.Geometry.FitsAnywhere(state.Board, state.TrayShape(i)); turn++)
            {
                piece = piece with { Turns = (piece.Turns + 1) & 3 };
                state.SetTray(i, piece);
            }

            if (state.Geometry.FitsAnywhere(state.Board, state.TrayShape(i)))
            {
                return;
            }
        }
    }
}
