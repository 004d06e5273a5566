/*
 * Checks how blocks get and change their colours: the rotating palette counter, the preloaded grey
 * steps of each sprite, the drawn block picture, the staggered greying of a whole board and the
 * grey screen filter. The tests work on a BoardHarness, whose Step moves its game on by frames;
 * those that read preloadSprite step once before they do. Animated changes are started by a call
 * and judged after enough further steps for them to end.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Tests.Board;

public class PaletteTests
{
    [Fact]
    public void ColoursGoRoundThePaletteFromTheCounter()
    {
        using var h = new BoardHarness();
        var palette = h.Objects.colorControl;
        // Six sprites and a counter at 4 bring the wrap within five draws: 4, 5, then 0, 1, 2.
        palette.sprites = palette.sprites[..6];
        palette.count = 4;

        var ids = Enumerable.Range(0, 5).Select(_ => palette.GetRandSpriteData().ID);

        Assert.Equal([4, 5, 0, 1, 2], ids);
        // The lookup by index ignores the counter, so index i gives ID i even after the draws
        // above have moved it.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(i, palette.GetSpriteData(i).ID));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.8f, 8)]
    [InlineData(1f, 9)]
    [InlineData(0.25f, 2)]  // 2.5 rounds to the even step
    [InlineData(0.35f, 4)]  // 3.5 likewise
    [InlineData(-0.5f, 0)]
    public void GreyLevelsPickTheNearestStepCappedAtTheLast(float t, int step)
    {
        using var h = new BoardHarness();
        h.Step();
        var palette = h.Objects.colorControl;

        // A level of t maps to step t x 10: 0.8 gives 8, while 1 would give 10 and is held at 9,
        // and -0.5 is held at 0. Assert.Same requires the preloaded sprite itself, not a new one
        // of equal looks.
        Assert.Same(palette.preloadSprite[3][step], palette.GetSprite(3, t));
        Assert.Equal(10, palette.preloadSprite[3].Length);
    }

    [Fact]
    public void StepsDesaturateTowardsLuminanceAndKeepOpacity()
    {
        using var h = new BoardHarness();
        h.Step();
        var palette = h.Objects.colorControl;
        var source = palette.spriteTexs[0];
        var (x, y) = (source.width / 2, source.height / 2);
        var p = source.GetPixel(x, y);
        // These are the Rec. 709 luminance weights; they add up to 1, so a pixel that is already
        // grey would keep its value.
        var l = (0.2126f * p.r) + (0.7152f * p.g) + (0.0722f * p.b);

        // Step 5 lies halfway to grey, so each channel must be the mean of its source value and l.
        // The margin of 1 takes up the rounding to whole channel values.
        var step5 = palette.preloadSprite[0][5].texture.GetPixel(x, y);
        Assert.Equal(p, palette.preloadSprite[0][0].texture.GetPixel(x, y));
        Assert.InRange(step5.r, (p.r + l) / 2 - 1, (p.r + l) / 2 + 1);
        Assert.InRange(step5.g, (p.g + l) / 2 - 1, (p.g + l) / 2 + 1);
        Assert.Equal(p.a, step5.a);
        // The corner pixel is transparent in the source picture and has to stay so when the
        // colours are changed.
        Assert.Equal(0, palette.preloadSprite[0][5].texture.GetPixel(0, 0).a);
        Assert.Equal((source.width, source.height), (palette.width, palette.height));
    }

    [Fact]
    public void BlockPicturesAreOpaqueInsideWithSoftCornersAndALitTop()
    {
        var values = BoardValues.Load();
        Assert.True(values.palette.Length >= 6);
        var tex = BlockArt.DrawBlock(Color.FromHex(values.palette[4]), 96, values.art);

        Assert.Equal(0, tex.GetPixel(0, 0).a);
        Assert.Equal(255, tex.GetPixel(48, 48).a);
        // Some edge pixel is partly covered: the outline is anti-aliased.
        Assert.Contains(Enumerable.Range(0, 96).Select(i => tex.GetPixel(i, 2).a), a => a is > 0 and < 255);
        int Bright(Color32 c) => c.r + c.g + c.b;
        // In these coordinates y grows downwards: row 5 lies in the top bevel and row 90 near the
        // lower edge of the 96-pixel picture.
        Assert.True(Bright(tex.GetPixel(48, 5)) > Bright(tex.GetPixel(48, 90)), "the top bevel is lighter than the bottom edge");
    }

    [Fact]
    public void GreyOutStartsOneBlockRoutineEveryWaitUnitWhateverTheEmptyCells()
    {
        var values = BoardValues.Load();
        // The wait between two starts is twice the length of a fade, and both are set before the
        // harness is built from these values.
        values.waitUnit = 0.1f;
        values.durationGray = 0.05f;
        using var h = new BoardHarness(values: values);
        h.Step();
        // The five blocks lie far apart on the board. A routine that also waited for each empty
        // cell would push their starts much further apart than one wait unit.
        var blocks = new[] { h.Put(0, 0, 1), h.Put(7, 7, 2), h.Put(3, 4, 3), h.Put(5, 1, 4), h.Put(6, 6, 5) };
        var colours = blocks.Select(b => b.myData).ToArray();

        h.Grid.GrayScaleMap(true);
        var greyAt = new Dictionary<Orvel_CubeUnit, double>();
        for (var frame = 0; frame < 120; frame++)
        {
            foreach (var b in blocks)
            {
                // A rendered sprite other than the block's own colour sprite shows that its
                // routine has begun; the first frame in which this is seen gives the start time.
                if (!greyAt.ContainsKey(b) && !ReferenceEquals(b.render!.sprite, b.myData!.sprite))
                {
                    greyAt[b] = h.Context.Time.Time;
                }
            }

            h.Step();
        }

        var starts = greyAt.Values.Order().ToArray();
        Assert.Equal(5, starts.Length);
        for (var i = 1; i < starts.Length; i++)
        {
            // Starts are noticed a frame at a time, hence the margin of 0.02 around the wait of
            // 0.1.
            Assert.InRange(starts[i] - starts[i - 1], 0.1 - 0.02, 0.1 + 0.02);
        }

        // Greying swaps the rendered sprite and leaves myData alone, so the block still knows its
        // colour when it has to return to it.
        Assert.Equal(colours, blocks.Select(b => b.myData));
        Assert.All(blocks, b => Assert.Contains(b.targetGray, new[] { values.fullGray, values.halfGray, values.nonGray }));
        var last = blocks[0];
        Assert.Same(h.Objects.colorControl.GetSprite(last.GetSpriteID(), last.targetGray), last.render!.sprite);
    }

    [Fact]
    public void GreyingBackEndsOnThePaletteColour()
    {
        using var h = new BoardHarness();
        h.Step();
        var b = h.Put(2, 2, 3);
        // Level and sprite are set together by hand, which puts the block into a finished grey
        // state without a grey-out run.
        b.targetGray = 0.9f;
        b.SetSprite(h.Objects.colorControl.GetSprite(3, 0.9f));

        h.Grid.GrayScaleMap(false);
        h.Step(60);

        Assert.Same(h.Objects.colorControl.GetSpriteData(3).sprite, b.render!.sprite);
    }

    [Fact]
    public void GreyLevelsFollowTheirShares()
    {
        using var h = new BoardHarness(9);
        var g = h.Grid;
        var draws = Enumerable.Range(0, 10000).Select(_ => g.GetRandGray()).ToArray();

        // The three ranges centre on 8000, 1300 and 700 of 10000 draws, that is shares of 80, 13
        // and 7 percent.
        Assert.InRange(draws.Count(v => v == g.fullGray), 7700, 8300);
        Assert.InRange(draws.Count(v => v == g.halfGray), 1100, 1500);
        Assert.InRange(draws.Count(v => v == g.nonGray), 550, 850);
    }

    [Fact]
    public void AGlideEndsOnTheCellAndSettlesToSizeOne()
    {
        using var h = new BoardHarness();
        // A starting size of 1.3 makes the final check on size one meaningful.
        var b = h.Factory.CreateABlock(new Vector2(1, 9), 1.3f);

        b.DropDown(new Vector2(1, 9), new Vector2(4, 2), 0.2f);
        h.Step(6);
        // After six frames the block must be strictly between both heights, which rules out a jump
        // to the goal.
        Assert.True(b.Position.Y < 9 && b.Position.Y > 2);
        h.Step(40);

        // Exact equality requires the goal itself to be written at the end, not a value close to
        // it.
        Assert.Equal(new Vector2(4, 2), b.Position);
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void TheScreenFilterFadesInAndOutThroughTheGlobalShader()
    {
        using var h = new BoardHarness();
        var filter = h.Objects.colorController;
        var shader = h.Context.Shader;

        filter.GrayOn();
        // The keyword is on directly after the call, while the factor is given 60 frames to reach
        // maxGray.
        Assert.True(shader.IsKeywordEnabled(Orvel_ColorController.Keyword));
        h.Step(60);
        Assert.Equal(filter.maxGray, shader.GetGlobalFloat(Orvel_ColorController.FactorName));

        filter.GrayOffAnim();
        h.Step(60);
        Assert.False(shader.IsKeywordEnabled(Orvel_ColorController.Keyword));
        Assert.Equal(0f, shader.GetGlobalFloat(Orvel_ColorController.FactorName));

        // Unlike GrayOffAnim, GrayOff needs no frames: the keyword is off at once, even though a
        // fade-in has only just begun.
        filter.GrayOn();
        filter.GrayOff();
        Assert.False(shader.IsKeywordEnabled(Orvel_ColorController.Keyword));
    }
}
