using System.Globalization;
using System.Text;

namespace Tessaly.Board.Rules;

/// <summary>
/// The saved unfinished game as one line of text, written from the <see cref="GameState"/>:
/// <c>cells + "+" + score + "+" + tray0 + "+" + tray1 + "+" + tray2</c>. The cells are one code per cell
/// followed by "-", rows from the bottom and columns from the left: 0 for an empty cell, else the palette
/// colour + 1. A tray field is empty for an empty tray, else <c>Name-turns-colour</c> (for example
/// "L0-2-5"): the shape's type name, its clockwise quarter turns and its palette colour.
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
}
