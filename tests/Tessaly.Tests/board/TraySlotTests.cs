/*
 * Follows a piece through one tray: it is set and perhaps turned, slides in over several frames,
 * answers a press and is dimmed or lit by whether it fits. Setting a piece starts the slide, so
 * tests that need it at rest step the harness first. The tray's state changes at once, while
 * positions and transparency follow as frames pass. Offsets are taken from the piece's first block
 * as row and column, which makes orientations comparable wherever the blocks stand.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class TraySlotTests
{
    private static Orvel_NextViewer Fill(BoardHarness h, int tray, Types type, bool rotate = false)
    {
        var t = h.Trays[tray];
        t.SetPattem(h.Factory.CreatePattem(type, t.Position, t.scale), type, rotate);
        t.state = Orvel_NextViewer.State.Show;
        return t;
    }

    [Theory]
    [InlineData(Types.O0, 1)]
    [InlineData(Types.O1, 1)]
    [InlineData(Types.I3, 1)]
    [InlineData(Types.L0, 4)]
    [InlineData(Types.I1, 4)] // turned by a half, a line hangs the other way from its reference block
    public void OnlyTheFixedShapesKeepTheirDrawnOrientation(Types type, int orientations)
    {
        using var h = new BoardHarness();
        var seen = new HashSet<string>();
        // With four equal turns, 60 tries miss one of them about once in ten million runs, so the
        // count of orientations is dependable.
        for (var i = 0; i < 60; i++)
        {
            var t = Fill(h, 0, type, rotate: true);
            seen.Add(string.Join(";", BoardHarness.Offsets(t.listBlock)));
            // The blocks are given back before the next piece is set, so the tray holds one piece
            // at a time.
            t.SetAllBlock();
        }

        Assert.Equal(orientations, seen.Count);
    }

    [Fact]
    public void TheFourTurnsAreEquallyLikely()
    {
        using var h = new BoardHarness(5);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 2000; i++)
        {
            var t = Fill(h, 0, Types.L0, rotate: true);
            var key = string.Join(";", BoardHarness.Offsets(t.listBlock));
            counts[key] = counts.GetValueOrDefault(key) + 1;
            t.SetAllBlock();
        }

        Assert.Equal(4, counts.Count);
        // Each turn is expected 500 times with a standard deviation of about 19, so the limits lie
        // some four deviations away on either side.
        Assert.All(counts.Values, n => Assert.InRange(n, 420, 580));
    }

    [Fact]
    public void AQuarterTurnHangsAHorizontalLineDownFromItsReferenceBlock()
    {
        using var h = new BoardHarness();
        var t = Fill(h, 1, Types.I1);
        // Read before the turn because the reference block must stay where it is. No frame is
        // stepped in between, as the slide-in would move the blocks too.
        var reference = t.listBlock[0].Position;

        t.RotatePattemOne();

        Assert.Equal([(0, 0), (-1, 0), (-2, 0)], BoardHarness.Offsets(t.listBlock));
        var s = t.scale;
        Assert.Equal([reference, reference - new Vector2(0, s), reference - new Vector2(0, 2 * s)],
            t.listBlock.Select(b => b.Position));
    }

    [Fact]
    public void APieceComesToRestCentredOnItsTray()
    {
        using var h = new BoardHarness();
        var t = Fill(h, 2, Types.L0, rotate: true);
        Assert.True(t.isMoving);

        h.Step(60);

        Assert.False(t.isMoving);
        // The centre is the mean of the block positions, so an uneven shape rests by its blocks'
        // average and not by its first block.
        var mean = t.listBlock.Aggregate(Vector2.Zero, (sum, b) => sum + b.Position) / t.listBlock.Count;
        Assert.Equal(t.Position.X, mean.X, 4);
        Assert.Equal(t.Position.Y, mean.Y, 4);
    }

    [Fact]
    public void ASecondPieceStopsTheFirstSlideInAndStartsFromTheBeginning()
    {
        using var h = new BoardHarness();
        h.Step();
        var t = Fill(h, 0, Types.O0);
        h.Step(5);
        // The first piece's block is held here because the tray's list belongs to the second piece
        // after the next fill. If the old slide were still running, this block would move during
        // the three frames below.
        var first = t.listBlock[0];
        var firstAt = first.Position;
        var firstRun = t.ScaleUpAnim!;

        var second = Fill(h, 0, Types.O1);

        Assert.False(firstRun.IsRunning);
        h.Step(3);
        Assert.Equal(firstAt, first.Position);
        // The new piece is still in its first stage, between startPos1 and startPos2.
        var lowest = second.listBlock.Min(b => b.Position.Y - b.scale * b.indexRow);
        Assert.True(lowest < t.startPos2.Y, $"{lowest} should be below {t.startPos2.Y}");
    }

    [Fact]
    public void APressActsOnlyOnALitTrayWhileTheGameAcceptsTouches()
    {
        using var h = new BoardHarness();
        h.Step();
        var lit = Fill(h, 0, Types.O0);
        var dim = Fill(h, 1, Types.O0);
        dim.state = Orvel_NextViewer.State.Hide;
        var empty = h.Trays[2];
        h.Step(60);
        // True for an empty list as well, so the empty tray is checked by its block count instead.
        bool Parked(Orvel_NextViewer t) => t.listBlock.All(b => b.Position == PattemCreater.ParkedPos);

        Orvel_MainState.state = Orvel_MainState.State.Home;
        lit.OnMouseDown();
        Assert.False(Parked(lit));

        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        dim.OnMouseDown();
        empty.OnMouseDown();
        Assert.False(Parked(dim));
        Assert.Empty(empty.listBlock);

        // A press parks the blocks but leaves the tray lit, and ShowAllBlock brings them back.
        lit.OnMouseDown();
        Assert.True(Parked(lit));
        Assert.Equal(Orvel_NextViewer.State.Show, lit.state);

        lit.ShowAllBlock();
        Assert.False(Parked(lit));
    }

    [Fact]
    public void DimmingFollowsWhetherThePieceFits()
    {
        using var h = new BoardHarness();
        h.Step();
        var t = Fill(h, 0, Types.O1);
        h.Step(30);

        t.CheckImpossible();
        h.Step(30);
        Assert.Equal(Orvel_NextViewer.State.Show, t.state);
        Assert.All(t.listBlock, b => Assert.Equal(1f, b.render!.color.a));

        // Leave only single empty cells on a chequered board: a 2 x 2 square fits nowhere.
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if ((r + c) % 2 == 0)
                {
                    h.Put(r, c);
                }
            }
        }

        // The state is checked before any frame passes and the alpha only after 30, because the
        // fade to 0.38 takes time.
        t.CheckImpossible();
        Assert.Equal(Orvel_NextViewer.State.Hide, t.state);
        h.Step(30);
        Assert.All(t.listBlock, b => Assert.Equal(0.38f, b.render!.color.a, 4));

        // Clearing the board makes room again, so the same check must light the tray and fade it
        // back to full.
        h.Grid.SetAllBlock();
        t.CheckImpossible();
        Assert.Equal(Orvel_NextViewer.State.Show, t.state);
        h.Step(30);
        Assert.All(t.listBlock, b => Assert.Equal(1f, b.render!.color.a, 4));
    }
}
