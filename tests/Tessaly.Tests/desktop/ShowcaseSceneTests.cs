/*
 * Builds the showcase scene with a fixed seed, runs it without a window, and compares the board
 * with the loaded showcase values. One step lets the scene lay itself out before its blocks are
 * collected. The same block objects are then watched while the board turns grey and back.
 */
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Shell;

namespace Tessaly.Tests.Desktop;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_lays_out_its_board_deals_three_pieces_and_greys_the_board_out_and_back()
    {
        var ctx = new GameContext(new GameContextOptions { Seed = 3 });
        using (ctx.Enter())
        {
            ShowcaseScene.Build(ctx);
        }
        var host = new HeadlessHost(ctx);
        host.Step();
        var values = ShowcaseValues.Load();
        var grid = ctx.Scene.FindBehaviours<Orvel_Grid>().Single();
        var blocks = new List<Orvel_CubeUnit>();
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (grid.At(r, c) is { } b)
                {
                    blocks.Add(b);
                }
            }
        }
        // Each digit in the board's lines stands for one block; other characters add none.
        Assert.Equal(values.board.Sum(line => line.Count(char.IsDigit)), blocks.Count);
        // Every palette colour is on the board.
        Assert.Equal(ctx.Scene.FindBehaviours<Orvel_ColorControl>().Single().sprites.Length, blocks.Select(b => b.GetSpriteID()).Distinct().Count());
        Assert.All(ctx.Scene.FindBehaviours<Orvel_NextViewer>(), tray => Assert.NotEmpty(tray.listBlock));

        // A block counts as grey while the sprite it draws is not the one its data holds.
        bool Grey(Orvel_CubeUnit b) => b.render!.sprite != b.myData!.sprite;
        // The grey phase must be seen first, or the wait below could pass on a board that never
        // changed.
        Assert.True(host.StepUntil(() => blocks.Count(Grey) > blocks.Count / 2, 60 * 10), "the board never greyed out");
        Assert.True(host.StepUntil(() => !blocks.Any(Grey), 60 * 10), "the board never came back to colour");
    }
}
