using System.Globalization;

namespace Tessaly.Board.Rules;

/// <summary>
/// Reads the authored pattern table text into a <see cref="PattemTableObj"/>.
/// </summary>
/// <remarks>
/// The text is line based; a <c>#</c> starts a comment that runs to the end of the line, and blank
/// lines are ignored except inside a picture. First come the shapes, each a line
/// <c>shape NAME</c> followed directly by five picture lines of five characters, <c>X</c> for a block
/// and <c>.</c> for an empty cell. The last picture line is pattern row 0 (the bottom of the piece)
/// and the first character of a line is column 0. Then a line <c>levels</c>, a header line
/// <c>level score NAME...</c> naming the shapes in the order they were defined, and one row per
/// level: its <see cref="Level"/> label, its score threshold and one weight per shape.
/// </remarks>
public static class PattemTableLoader
{
    /// <summary>The manifest name of the table shipped inside the game assembly.</summary>
    public const string EmbeddedResourceName = "Tessaly.assets.patterns.txt";

    private const string ShapeKeyword = "shape";
    private const string LevelsKeyword = "levels";
    private const string LevelColumn = "level";
    private const string ScoreColumn = "score";

    // The text is immutable, so one copy serves every game; the parsed table is not shared.
    private static readonly Lazy<string> embeddedText = new(ReadEmbeddedText);

    // Exact, case-sensitive names; Enum.TryParse would also take numbers and comma lists.
    private static readonly Dictionary<string, Types> typeNames =
        Enum.GetValues<Types>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static readonly Dictionary<string, Level> levelNames =
        Enum.GetValues<Level>().ToDictionary(l => l.ToString(), StringComparer.Ordinal);

    /// <summary>A new table parsed from the asset embedded in the game.</summary>
    /// <exception cref="FormatException">The embedded asset is malformed.</exception>
    public static PattemTableObj LoadEmbedded() => Load(embeddedText.Value);

    /// <summary>Parses a pattern table text.</summary>
    /// <exception cref="FormatException">
    /// The text is malformed; the message starts with the 1-based line number and names the problem:
    /// an unknown or duplicate shape, a malformed or empty picture, a header or weight row that does
    /// not match the shape list, a negative weight, levels not in strictly increasing score order, or
    /// a missing shape list or levels section.
    /// </exception>
    public static PattemTableObj Load(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.TrimStart('\uFEFF').Split('\n');
        var shapes = new List<PattemInfor>();
        var definedAt = new Dictionary<Types, int>();
        var i = 0;

        for (; i < lines.Length; i++)
        {
            var tokens = Tokens(lines[i]);
            if (tokens.Length == 0)
            {
                continue;
            }

            if (tokens is [LevelsKeyword])
            {
                break;
            }

            if (tokens[0] != ShapeKeyword)
            {
                throw Error(i, $"expected '{ShapeKeyword} NAME' or '{LevelsKeyword}', found '{Content(lines[i])}'");
            }

            if (tokens.Length != 2)
            {
                throw Error(i, $"a shape line is '{ShapeKeyword} NAME', found '{Content(lines[i])}'");
            }

            if (!typeNames.TryGetValue(tokens[1], out var type))
            {
                throw Error(i, $"unknown shape name '{tokens[1]}'");
            }

            if (definedAt.TryGetValue(type, out var first))
            {
                throw Error(i, $"duplicate shape {type} (first defined on line {first + 1})");
            }

            definedAt[type] = i;
            shapes.Add(new PattemInfor { type = type, grid = ReadPicture(lines, i, type) });
            i += PattemInfor.Side;
        }

        if (shapes.Count == 0)
        {
            throw Error(Math.Min(i, lines.Length - 1), "no shapes are defined");
        }

        if (i >= lines.Length)
        {
            throw Error(lines.Length - 1, $"no '{LevelsKeyword}' section after the shapes");
        }

        var levels = ReadLevels(lines, i + 1, shapes);
        return new PattemTableObj { listPattemsInfor = [.. shapes], levelData = [.. levels] };
    }

    private static bool[] ReadPicture(string[] lines, int shapeLine, Types type)
    {
        var grid = new bool[PattemInfor.Side * PattemInfor.Side];
        for (var p = 0; p < PattemInfor.Side; p++)
        {
            var at = shapeLine + 1 + p;
            if (at >= lines.Length)
            {
                throw Error(lines.Length - 1, $"picture of {type} ends after {p} of {PattemInfor.Side} lines");
            }

            var row = Content(lines[at]);
            if (row.Length != PattemInfor.Side || row.Any(ch => ch is not ('X' or '.')))
            {
                throw Error(at, $"picture line of {type} must be {PattemInfor.Side} characters of 'X' or '.', found '{row}'");
            }

            // The picture is drawn top down; pattern rows count up from the bottom.
            var patternRow = PattemInfor.Side - 1 - p;
            for (var col = 0; col < PattemInfor.Side; col++)
            {
                grid[(patternRow * PattemInfor.Side) + col] = row[col] == 'X';
            }
        }

        if (!grid.Contains(true))
        {
            throw Error(shapeLine, $"shape {type} has no blocks");
        }

        return grid;
    }

    private static List<LevelData> ReadLevels(string[] lines, int start, List<PattemInfor> shapes)
    {
        var levels = new List<LevelData>();
        var headerSeen = false;
        var previousLine = -1;

        for (var i = start; i < lines.Length; i++)
        {
            var tokens = Tokens(lines[i]);
            if (tokens.Length == 0)
            {
                continue;
            }

            if (tokens[0] == ShapeKeyword)
            {
                throw Error(i, $"shapes must come before the '{LevelsKeyword}' section");
            }

            if (!headerSeen)
            {
                CheckHeader(i, tokens, shapes);
                headerSeen = true;
                continue;
            }

            var level = ReadLevel(i, tokens, shapes.Count);
            if (levels.Count > 0 && level.Score <= levels[^1].Score)
            {
                throw Error(i, $"score {level.Score} of {level.level} is not above {levels[^1].Score} on line {previousLine + 1}; levels must be in increasing score order");
            }

            levels.Add(level);
            previousLine = i;
        }

        if (levels.Count == 0)
        {
            throw Error(lines.Length - 1, headerSeen ? "the levels section has no level rows" : "the levels section has no header");
        }

        return levels;
    }

    private static void CheckHeader(int line, string[] tokens, List<PattemInfor> shapes)
    {
        if (tokens.Length < 2 || tokens[0] != LevelColumn || tokens[1] != ScoreColumn)
        {
            throw Error(line, $"the levels header starts with '{LevelColumn} {ScoreColumn}'");
        }

        var names = tokens.AsSpan(2);
        if (names.Length != shapes.Count)
        {
            throw Error(line, $"the header names {names.Length} shapes, {shapes.Count} are defined");
        }

        for (var s = 0; s < names.Length; s++)
        {
            if (names[s] != shapes[s].type.ToString())
            {
                throw Error(line, $"header column {s + 3} is '{names[s]}', shape {s + 1} is {shapes[s].type}");
            }
        }
    }

    private static LevelData ReadLevel(int line, string[] tokens, int shapeCount)
    {
        if (!levelNames.TryGetValue(tokens[0], out var label))
        {
            throw Error(line, $"unknown level label '{tokens[0]}'");
        }

        if (tokens.Length < 2 || !int.TryParse(tokens[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
        {
            throw Error(line, $"{label} needs an integer score after its label");
        }

        var weights = tokens.AsSpan(2);
        if (weights.Length != shapeCount)
        {
            throw Error(line, $"{label} has {weights.Length} weights, expected {shapeCount} (one per shape)");
        }

        var weight = new int[shapeCount];
        var sum = 0L;
        for (var s = 0; s < shapeCount; s++)
        {
            if (!int.TryParse(weights[s], NumberStyles.None, CultureInfo.InvariantCulture, out weight[s]))
            {
                throw Error(line, $"weight {s + 1} of {label} is '{weights[s]}', not a non-negative integer");
            }

            sum += weight[s];
        }

        // The draw sums a level's weights in 32 bits.
        if (sum > int.MaxValue)
        {
            throw Error(line, $"the weights of {label} add up to more than {int.MaxValue}");
        }

        return new LevelData { level = label, Score = score, weight = weight };
    }

    private static string Content(string line)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        return (hash < 0 ? line : line[..hash]).Trim();
    }

    private static string[] Tokens(string line) =>
        Content(line).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static FormatException Error(int lineIndex, string problem) =>
        new($"pattern table line {lineIndex + 1}: {problem}");

    private static string ReadEmbeddedText()
    {
        using var stream = typeof(PattemTableLoader).Assembly.GetManifestResourceStream(EmbeddedResourceName)
            ?? throw new InvalidOperationException($"the game assembly carries no resource '{EmbeddedResourceName}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
