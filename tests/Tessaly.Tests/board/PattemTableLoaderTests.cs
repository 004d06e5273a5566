/*
 * Checks the text format of the pattern table: what the built-in table must contain, how pictures
 * and level rows become data, and which message a malformed text gives. Tests pass either the
 * embedded table or a short text joined from lines to the loader, then inspect the shape list and
 * level list. The weights of a level are matched to shapes by position, so shape order matters
 * throughout. Line numbers in the expected messages count from 1 and depend on the helper texts
 * below, so adding a line to a helper shifts them.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Tests.Board;

public class PattemTableLoaderTests
{
    private const string Empty = ".....";

    private static string Text(params string[] lines) => string.Join('\n', lines);

    // Lines 1-6: shape O0 with a single block at the bottom-left; lines 7-12: shape I1 along the bottom.
    private static readonly string[] twoShapes =
    [
        "shape O0", Empty, Empty, Empty, Empty, "X....",
        "shape I1", Empty, Empty, Empty, Empty, "XXX..",
    ];

    private static string WithLevels(params string[] levelLines) =>
        Text([.. twoShapes, "levels", .. levelLines]);

    /// <summary>
    /// Gives the indices of the set flags in ascending order, with index = row * 5 + column. The
    /// comparisons below depend on that order.
    /// </summary>
    private static int[] Cells(PattemInfor shape) =>
        Enumerable.Range(0, shape.grid.Length).Where(k => shape.grid[k]).ToArray();

    /// <summary>
    /// Single throws both when the type is missing and when it is defined twice, so a lookup also
    /// checks uniqueness.
    /// </summary>
    private static PattemInfor Shape(PattemTableObj table, Types type) =>
        table.listPattemsInfor.Single(p => p.type == type);

    [Fact]
    public void EmbeddedTableDefinesEveryTypeOnceWithDistinctPictures()
    {
        var table = PattemTableLoader.LoadEmbedded();

        // Both sides are sorted, so the order of shapes in the table is free, but a missing type
        // or a second definition makes the sequences differ.
        Assert.Equal(Enum.GetValues<Types>().Order(), table.listPattemsInfor.Select(p => p.type).Order());
        // Flags are turned into a string because strings compare by content; Distinct on the
        // arrays themselves would compare references and find no duplicates.
        var pictures = table.listPattemsInfor.Select(p => string.Concat(p.grid.Select(f => f ? 'X' : '.')));
        Assert.Equal(table.listPattemsInfor.Length, pictures.Distinct().Count());
    }

    [Fact]
    public void EmbeddedTutorialShapesHaveTheFormTheBoardsNeed()
    {
        var table = PattemTableLoader.LoadEmbedded();

        // I1: three blocks side by side in one pattern row.
        var i1 = Cells(Shape(table, Types.I1));
        Assert.Equal(3, i1.Length);
        // k / 5 is the row and k % 5 the column. The shape may start anywhere in the grid, so
        // columns are compared relative to the first block.
        Assert.All(i1, k => Assert.Equal(i1[0] / 5, k / 5));
        Assert.Equal([0, 1, 2], i1.Select(k => (k % 5) - (i1[0] % 5)));

        // O1: a 2 x 2 square.
        var o1 = Cells(Shape(table, Types.O1));
        var b = o1[0];
        Assert.Equal([b, b + 1, b + 5, b + 6], o1);
        // Rules out a square that wraps round the edge: with b = 4 the indices 4, 5, 9, 10 would
        // pass the check above, yet 5 is column 0 of the next row.
        Assert.True(b % 5 < 4);
    }

    [Fact]
    public void EmbeddedLevelsKeepTheSingleBlockDrawable()
    {
        var table = PattemTableLoader.LoadEmbedded();
        // The position of O0 in the shape list is also the position of its weight in each level,
        // which is why the index is looked up instead of assumed to be 0.
        var o0 = Array.FindIndex(table.listPattemsInfor, p => p.type == Types.O0);

        Assert.Single(Cells(table.listPattemsInfor[o0]));
        Assert.NotEmpty(table.levelData);
        Assert.All(table.levelData, level =>
        {
            // One weight per shape is needed before the index o0 may be used on the weights.
            Assert.Equal(table.listPattemsInfor.Length, level.weight.Length);
            Assert.True(level.weight[o0] > 0, $"{level.level} gives O0 no weight");
        });
    }

    [Fact]
    public void EachLoadIsAFreshTableAndEachGameHasItsOwnCounter()
    {
        var first = PattemTableLoader.LoadEmbedded();
        // Changes the loaded data in place. If the loader handed out a cached table, the zero
        // would show up in the second load, which expects a weight other than zero there.
        first.levelData[0].weight[0] = 0;

        var second = PattemTableLoader.LoadEmbedded();
        Assert.NotEqual(0, second.levelData[0].weight[0]);

        using var gameA = new GameContext();
        using var gameB = new GameContext();
        using (gameA.Enter())
        {
            // The counter is reached through a static member but belongs to the game that is
            // entered: 7 written in game A must not be seen in game B, and must still be there
            // when A is entered again.
            PattemTableObj.count = 7;
        }

        using (gameB.Enter())
        {
            Assert.Equal(0, PattemTableObj.count);
        }

        using (gameA.Enter())
        {
            Assert.Equal(7, PattemTableObj.count);
        }
    }

    [Theory]
    // The last picture line is pattern row 0, its first character column 0.
    [InlineData(new[] { Empty, Empty, Empty, Empty, "X...." }, new[] { 0 })]
    [InlineData(new[] { "X....", Empty, Empty, Empty, Empty }, new[] { 20 })]
    [InlineData(new[] { Empty, Empty, Empty, Empty, "....X" }, new[] { 4 })]
    [InlineData(new[] { Empty, Empty, "..X..", Empty, Empty }, new[] { 12 })]
    [InlineData(new[] { Empty, Empty, Empty, "X....", "XX..." }, new[] { 0, 1, 5 })]
    public void PictureLinesMapBottomUpOntoRowMajorFlags(string[] picture, int[] expected)
    {
        // The single shape has weight column 1, so the level section is the smallest valid one.
        // With five lines, line i from the top is row 4 - i: an X at the start of the top line is
        // row 4, column 0, flag 20.
        var table = PattemTableLoader.Load(Text(
            ["shape New7", .. picture, "levels", "level score New7", "Level_1 100 1"]));

        Assert.Equal(expected, Cells(table.listPattemsInfor[0]));
    }

    [Fact]
    public void LevelRowsKeepOrderLabelsAndWeightsAndIgnoreCommentsAndCarriageReturns()
    {
        // Covers what the parser has to skip or tolerate: whole-line and trailing comments, a
        // blank line, runs of spaces and, through the Replace, a carriage return before each line
        // feed. The labels jump from Level_2 to Level_16, so a level must be taken from its label
        // and not from its row number.
        var text = WithLevels(
            "# column per shape",
            "level     score  O0  I1",
            "",
            "Level_1     100   2   3   # early",
            "Level_2     300   0   4",
            "Level_16  99999   5   0").Replace("\n", "\r\n");

        var table = PattemTableLoader.Load(text);

        Assert.Equal([Types.O0, Types.I1], table.listPattemsInfor.Select(p => p.type));
        Assert.Equal([Level.Level_1, Level.Level_2, Level.Level_16], table.levelData.Select(l => l.level));
        Assert.Equal([100, 300, 99999], table.levelData.Select(l => l.Score));
        // The inner arrays follow the header columns O0, I1. A weight of 0 is valid and keeps its
        // place instead of being dropped.
        Assert.Equal([[2, 3], [0, 4], [5, 0]], table.levelData.Select(l => l.weight));
    }

    public static TheoryData<string, string> BadTables => new()
    {
        { Text("shape O0", Empty, Empty, Empty, Empty, "X....", "shape O0", Empty, Empty, Empty, Empty, "X....", "levels"),
            "line 7: duplicate shape O0 (first defined on line 1)" },
        { Text("shape O0", Empty, Empty, Empty, Empty, Empty, "levels", "level score O0", "Level_1 10 1"),
            "line 1: shape O0 has no blocks" },
        { Text("shape I9", Empty, Empty, Empty, Empty, "X....", "levels"),
            "line 1: unknown shape name 'I9'" },
        { Text("shape i1", Empty, Empty, Empty, Empty, "X....", "levels"),
            "line 1: unknown shape name 'i1'" },
        { Text("shape 4", Empty, Empty, Empty, Empty, "X....", "levels"),
            "line 1: unknown shape name '4'" },
        { Text("shape O0", Empty, Empty, Empty, "....", "X....", "levels"),
            "line 5: picture line of O0 must be 5 characters of 'X' or '.', found '....'" },
        { Text("shape O0", Empty, Empty, Empty, Empty, "X.....", "levels"),
            "line 6: picture line of O0 must be 5 characters of 'X' or '.', found 'X.....'" },
        { Text("shape O0", Empty, Empty, "..o..", Empty, Empty, "levels"),
            "line 4: picture line of O0 must be 5 characters of 'X' or '.', found '..o..'" },
        { Text("shape O0", Empty, "", Empty, Empty, "X....", "levels"),
            "line 3: picture line of O0 must be 5 characters of 'X' or '.', found ''" },
        { Text("shape O0", Empty, Empty, "X...."),
            "line 4: picture of O0 ends after 3 of 5 lines" },
        { Text("shape O0 extra", Empty, Empty, Empty, Empty, "X...."),
            "line 1: a shape line is 'shape NAME'" },
        { Text("square O0"),
            "line 1: expected 'shape NAME' or 'levels'" },
        { Text("# nothing yet", "levels"),
            "line 2: no shapes are defined" },
        { Text(twoShapes),
            "line 12: no 'levels' section after the shapes" },
        { WithLevels(),
            "line 13: the levels section has no header" },
        { WithLevels("level score O0 I1"),
            "line 14: the levels section has no level rows" },
        { WithLevels("level score O0", "Level_1 100 1"),
            "line 14: the header names 1 shapes, 2 are defined" },
        { WithLevels("level score I1 O0", "Level_1 100 1 1"),
            "line 14: header column 3 is 'I1', shape 1 is O0" },
        { WithLevels("score level O0 I1", "Level_1 100 1 1"),
            "line 14: the levels header starts with 'level score'" },
        { WithLevels("level score O0 I1", "Level_1 100 1 1 1"),
            "line 15: Level_1 has 3 weights, expected 2 (one per shape)" },
        { WithLevels("level score O0 I1", "Level_1 100 1"),
            "line 15: Level_1 has 1 weights, expected 2 (one per shape)" },
        { WithLevels("level score O0 I1", "Level_1 100 1 -1"),
            "line 15: weight 2 of Level_1 is '-1', not a non-negative integer" },
        { WithLevels("level score O0 I1", "Level_1 1000 2147483647 1"),
            "line 15: the weights of Level_1 add up to more than 2147483647" },
        { WithLevels("level score O0 I1", "Level_1 lots 1 1"),
            "line 15: Level_1 needs an integer score after its label" },
        { WithLevels("level score O0 I1", "Level_17 100 1 1"),
            "line 15: unknown level label 'Level_17'" },
        { WithLevels("level score O0 I1", "Level_1 300 1 1", "Level_2 100 1 1"),
            "line 16: score 100 of Level_2 is not above 300 on line 15" },
        { WithLevels("level score O0 I1", "Level_1 300 1 1", "Level_2 300 1 1"),
            "line 16: score 300 of Level_2 is not above 300 on line 15" },
        { WithLevels("level score O0 I1", "Level_1 300 1 1", "shape O1"),
            "line 16: shapes must come before the 'levels' section" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void MalformedTablesAreRejectedNamingLineAndProblem(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => PattemTableLoader.Load(text));

        // Only the beginning is compared, so a message may go on after the quoted part, for
        // instance with a hint, without breaking these cases.
        Assert.StartsWith("pattern table " + message, error.Message);
    }
}
