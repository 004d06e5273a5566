/*
 * Follows a cleared line from the grid to the score, the floating text and the particle pools. The
 * first test completes a row with a real drop; the second calls a block's effect directly and
 * counts each pool frame by frame.
 */
using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Play;

// What a cleared line hands on: the points to the score, the floating text and the blocks' bursts.
public class LineRewardTests
{
    [Fact]
    public void A_cleared_row_adds_its_points_and_the_blocks_and_floats_the_line_points_over_the_placed_block()
    {
        using var rig = new GameRig().Playable();
        // Fills row 0 except column 3, the gap the single block then closes.
        rig.Fill(GameRig.Row(0, 3));
        // The spare piece in tray 1 keeps this drop from bringing a new deal.
        rig.Deal(Types.O0, Types.O0, null);
        var before = rig.Play.InGame.scoreInt;
        // Taken before the drop, because the last entry of the list is the one expected to be
        // shown next.
        var text = rig.Play.ScoreCtr.listText[^1];

        rig.DropOn(0, 0, 3);

        Assert.Equal(0, rig.Filled());
        Assert.Empty(rig.Grid.listFill);
        var linePoints = (int)FireBaseController.score_line_1_value;
        // The line's points plus one for the single block placed.
        Assert.Equal(before + linePoints + 1, rig.Play.InGame.scoreInt);

        rig.Seconds(rig.Play.ScoreCtr.delay + 0.05);
        Assert.True(text.scoreObj.activeSelf);
        Assert.Equal(linePoints.ToString(System.Globalization.CultureInfo.InvariantCulture), text.scoreTxt.text);
        var at = text.scoreObj.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(3f, 0f)) < 0.1f, $"text at {at}");
    }

    [Fact]
    public void A_clear_effect_bursts_in_the_block_colour_where_the_block_is_a_fiftieth_of_a_second_later()
    {
        using var rig = new GameRig().Playable();
        var block = rig.Board.pattemCreater.CreateABlock(new Vector2(5f, 5f), 1f);
        block.SetSprite(rig.Board.colorControl.GetSpriteData(2));
        rig.Grid.Store(block, 5, 5);
        var pools = rig.Fx.effectCtr.listParticlesDisable;
        var idle = pools[2];
        var counts = pools.Select(p => p.Count).ToArray();
        var next = idle[^1];

        block.Effect();
        rig.Host.Step();
        Assert.Equal(counts, pools.Select(p => p.Count));

        // The block moves after the effect was asked for but before the burst starts, so the burst
        // must read the position late, not at the call.
        block.Position = new Vector2(5.25f, 6f);
        rig.Host.Step();
        Assert.Equal(counts[2] - 1, idle.Count);
        Assert.DoesNotContain(next, idle);
        Assert.True(next.isPlaying);
        Assert.Equal(new System.Numerics.Vector3(5.25f, 6f, 0f), next.transform.position);
        // Only pool 2, the block's colour, gives up a particle.
        Assert.Equal(counts.Where((_, i) => i != 2), pools.Where((_, i) => i != 2).Select(p => p.Count));
    }
}
