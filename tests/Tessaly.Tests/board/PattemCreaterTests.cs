/*
 * Checks how the factory turns a shape's 25 flags into placed blocks, and how it reuses them. Each
 * test opens a harness built on a small hand-written table and asks its factory for blocks, so
 * expected offsets, positions and colours can be worked out from the pictures. The harness is
 * disposed when the test ends, while the table in the static field is shared by several tests.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class PattemCreaterTests
{
    private const string E = ".....";

    /// <summary>
    /// The last picture line is row 0, so New16 has flag 0 alone. Plus is left out on purpose of
    /// the lookup test below.
    /// </summary>
    private static readonly PattemTableObj table = BoardHarness.Table(
        (Types.O0, [E, E, "..X..", E, E]),            // only flag 12
        (Types.L0, [E, E, E, "X....", "XX..."]),      // flags 0, 1, 5
        (Types.New16, [E, E, E, E, "X...."]));

    [Fact]
    public void ShapeCellsBecomeBlocksAtTheirOffsetsInCellOrder()
    {
        using var h = new BoardHarness(table: BoardHarness.Table(
            (Types.O0, [E, E, "..X..", E, E]), (Types.L0, [E, E, E, "X....", "XX..."])));
        var pos = new Vector2(1f, 2f);

        var single = h.Factory.CreatePattem(Types.O0, pos, 0.5f);
        var l = h.Factory.CreatePattem(Types.L0, pos, 0.5f);

        Assert.Equal([(2, 2)], BoardHarness.Offsets(single));
        // Flag 12 is row 2, column 2; at scale 0.5 that is 1 unit along both axes from pos.
        Assert.Equal(pos + new Vector2(1f, 1f), single[0].Position);
        Assert.Equal([(0, 0), (0, 1), (1, 0)], BoardHarness.Offsets(l));
        // Columns move a block along x and rows along y, and the blocks come in ascending flag
        // order 0, 1, 5.
        Assert.Equal([pos, pos + new Vector2(0.5f, 0f), pos + new Vector2(0f, 0.5f)], l.Select(b => b.Position));
        Assert.All(l, b => Assert.Equal((Types.L0, 0.5f), (b.thisType, b.scale)));
    }

    [Fact]
    public void PoolIsLastInFirstOutAndResetsTheTakenBlock()
    {
        using var h = new BoardHarness(table: table);
        var a = h.Factory.CreateABlock(Vector2.Zero, 1f);
        var b = h.Factory.CreateABlock(Vector2.Zero, 1f);
        b.SetAlpha(0.38f);
        b.SetLayer(5);
        b.SetShadow(true);
        b.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        h.Factory.SetCube(a);
        h.Factory.SetCube(b);

        Assert.Equal(PattemCreater.ParkedPos, b.Position);
        var taken = h.Factory.CreateABlock(new Vector2(3f, 3f), 1f);

        // b was handed back after a, so it lies on top of the pool. The count of 2 below shows
        // that the third request made no new block.
        Assert.Same(b, taken);
        Assert.Equal(1f, taken.render!.color.a);
        Assert.Equal(0, taken.render.sortingOrder);
        Assert.False(taken.shadow!.activeSelf);
        Assert.Equal(Vector3.Zero, taken.transform.localEulerAngles);
        Assert.Equal(new Vector2(3f, 3f), taken.Position);
        Assert.Equal(2, h.Factory.CreatedCount);
    }

    [Theory]
    [InlineData("New16", Types.New16)]
    [InlineData("L0", Types.L0)]
    [InlineData("new16", Types.O0)]
    [InlineData("", Types.O0)]
    [InlineData("Plus", Types.O0)] // a shape the table does not define
    public void TypeFromStringIsExactAndCaseSensitive(string text, Types expected)
    {
        using var h = new BoardHarness(table: table);

        Assert.Equal(expected, h.Factory.GetTypeFromString(text));
    }

    [Fact]
    public void OnePieceSharesOneColourAndTheNextPieceTakesTheNextColour()
    {
        using var h = new BoardHarness(table: table);
        h.Step();
        h.Objects.colorControl.count = 2;

        var first = h.Factory.CreatePattem(Types.L0, Vector2.Zero, 1f);
        var second = h.Factory.CreatePattem(Types.L0, Vector2.Zero, 1f);

        Assert.All(first, b => Assert.Same(first[0].myData, b.myData));
        // The counter set to 2 is used first and then advanced once per piece, not once per block:
        // three blocks take colour 2, the next three colour 3.
        Assert.Equal((2, 3), (first[0].GetSpriteID(), second[0].GetSpriteID()));
        Assert.All(first, b => Assert.Same(first[0].myData!.sprite, b.render!.sprite));
    }
}
