/*
 * Shows floating score texts and praise pictures in a PlayRig and checks their pooling, timing,
 * colour and size. listText and listImage hold only the idle objects: ShowText takes from the end
 * of a list and a finished animation puts the object back there, so a list's count tells how many
 * are free. The texts fade through one shared colour, mat.color, which ties texts on screen at the
 * same time together. Tests call Preload first and then advance game time in multiples of the
 * score's own delay and duration.
 */
using System.Numerics;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class FloatingScoreTests
{
    [Fact]
    public void Preload_leaves_two_idle_texts_and_one_idle_image()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        Assert.Equal(2, rig.Score.listText.Count);
        Assert.Single(rig.Score.listImage);
        Assert.All(rig.Score.listText, d => Assert.False(d.scoreObj.activeSelf));
        Assert.False(rig.Score.listImage[0].activeSelf);
    }

    /// <summary>
    /// One line earns no picture, two and three have their own, and from four upwards the same one
    /// is used, so 9 must not run past the end of the choices.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "PraiseGood")]
    [InlineData(3, "PraiseExcellent")]
    [InlineData(4, "PraisePerfect")]
    [InlineData(5, "PraisePerfect")]
    [InlineData(9, "PraisePerfect")]
    public void Lines_choose_the_praise_picture_and_its_sound(int lines, string? picture)
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        // Taken before ShowText, because a praised clear empties the image list.
        var idleImage = rig.Score.listImage[0];
        rig.Score.ShowText(new Vector2(2f, 5f), 40, lines);
        // A praise picture comes ahead of the text's fade, so two delays are allowed before
        // looking.
        rig.Seconds(rig.Score.delay * 2 + 0.05);

        var shown = rig.Score.listText.Count;
        // One of the two preloaded texts is still out at this time, whether or not there is a
        // picture.
        Assert.Equal(1, shown);
        if (picture is null)
        {
            Assert.Single(rig.Score.listImage);
            Assert.DoesNotContain("SoundGood", rig.Sounds);
            return;
        }
        Assert.Empty(rig.Score.listImage);
        Assert.True(idleImage.activeSelf);
        Assert.Equal(picture, idleImage.GetComponent<SpriteRenderer>()!.sprite!.name);
        // The picture goes to the middle of the 8 x 8 board, halfway between cells 3 and 4, and
        // not to the (2, 5) given for the text.
        Assert.Equal(new Vector3(3.5f, 3.5f, 0f), idleImage.transform.position);
        Assert.Equal(new[] { "SoundGood" }, rig.Sounds);
    }

    [Fact]
    public void A_text_shows_its_points_where_asked_fades_and_returns_to_the_pool()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        // The last entry is the next one handed out, so this is the text that ShowText will use.
        var next = rig.Score.listText[^1];
        rig.Score.ShowText(new Vector2(2.5f, 4f), 80, 1);
        // The text stays hidden until the delay has passed.
        Assert.False(next.scoreObj.activeSelf);
        rig.Seconds(rig.Score.delay + 0.02);
        Assert.True(next.scoreObj.activeSelf);
        Assert.Equal("80", next.scoreTxt.text);
        Assert.Equal(new Vector3(2.5f, 4f, 0f), next.scoreObj.transform.position);

        rig.Seconds(rig.Score.duration + 0.05);
        Assert.False(next.scoreObj.activeSelf);
        Assert.Equal(2, rig.Score.listText.Count);
        // It returns to the end of the list, which makes it the next to be used again, and it
        // keeps the end colour of its fade.
        Assert.Equal(next, rig.Score.listText[^1]);
        Assert.Equal(rig.Score.endColor, next.scoreTxt.color);
    }

    [Fact]
    public void A_praise_image_is_released_two_seconds_after_it_moves()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        rig.Score.ShowText(Vector2.Zero, 40, 2);
        // The two seconds count from the end of the second delay: at 1.9 s the picture is still
        // out, at 2.1 s it is back.
        rig.Seconds(rig.Score.delay * 2 + 1.9);
        Assert.Empty(rig.Score.listImage);
        rig.Seconds(0.2);
        Assert.Single(rig.Score.listImage);
    }

    [Fact]
    public void Pools_grow_when_empty_and_hand_out_the_last_returned_first()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        var a = rig.Score.GetText();
        var b = rig.Score.GetText();
        // The pool holds two, so the third request has to make a new text.
        var c = rig.Score.GetText();
        Assert.NotEqual(a.scoreObj, c.scoreObj);
        Assert.NotEqual(b.scoreObj, c.scoreObj);
        // Returned as b, then a, so a comes out first and b second.
        rig.Score.SetText(b);
        rig.Score.SetText(a);
        Assert.Equal(a, rig.Score.GetText());
        Assert.Equal(b, rig.Score.GetText());
    }

    [Fact]
    public void Every_text_on_screen_takes_the_newest_fade_colour()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        // Both are picked before anything is shown, since the list shrinks with each ShowText.
        var first = rig.Score.listText[^1];
        var second = rig.Score.listText[^2];
        rig.Score.ShowText(Vector2.Zero, 15, 1);
        // The first text is 60% through its fade when the second is asked for. The second delay
        // plus 0.05 s has to fit into the remaining 40%, or the first would be back in the pool
        // before the comparison.
        rig.Seconds(rig.Score.delay + rig.Score.duration * 0.6);
        rig.Score.ShowText(Vector2.One, 15, 1);
        rig.Seconds(rig.Score.delay + 0.05);
        Assert.True(first.scoreObj.activeSelf);
        Assert.True(second.scoreObj.activeSelf);
        // Both follow the one shared colour, so the older text takes on the fade of the newer
        // instead of finishing its own.
        Assert.Equal(rig.Score.mat.color, first.scoreTxt.color);
        Assert.Equal(rig.Score.mat.color, second.scoreTxt.color);
    }
    [Fact]
    public void A_text_made_when_the_pool_is_empty_shows_in_the_start_colour_like_a_pooled_one()
    {
        using var rig = new PlayRig();
        rig.Score.Preload();
        // A finished fade leaves the shared colour at the end colour (invisible).
        rig.Score.ShowText(Vector2.Zero, 15, 1);
        rig.Seconds(rig.Score.delay + rig.Score.duration + 0.1);
        Assert.Equal(rig.Score.endColor, rig.Score.mat.color);

        // Three praised clears at once: two texts come from the pool, the third is made; all three wait
        // for their praise picture before they fade.
        for (var i = 0; i < 3; i++)
        {
            rig.Score.ShowText(new Vector2(i, 2f), 40, 2);
        }
        // One delay has passed, so the texts are visible, but praised ones start to fade only
        // after the second. A new text that copied the leftover shared colour would be invisible
        // here.
        rig.Seconds(rig.Score.delay + 0.02);

        // The third text was never in listText, so the visible texts are found through the scene:
        // active children of the score object whose first child carries a TextMesh.
        var root = rig.Score.transform;
        var shown = Enumerable.Range(0, root.childCount)
            .Select(i => root.GetChild(i).gameObject)
            .Where(go => go.activeSelf && go.transform.childCount > 0)
            .Select(go => go.transform.GetChild(0).gameObject.GetComponent<TextMesh>())
            .OfType<TextMesh>()
            .Select(text => text.color)
            .ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, c => Assert.Equal(rig.Score.startColor, c));
    }

    [Fact]
    public void Praise_pictures_share_one_size_within_the_authored_width_and_grow_in_as_they_show()
    {
        var width = PlayValues.Load().score.praiseWidth;
        var scales = new List<float>();
        var widths = new List<float>();
        foreach (var lines in new[] { 2, 3, 4 })
        {
            using var rig = new PlayRig();
            rig.Score.Preload();
            var image = rig.Score.listImage[0];
            var picture = image.GetComponent<SpriteRenderer>()!;
            rig.Score.ShowText(new Vector2(3f, 3f), 40, lines);
            // Width on screen is the scale times the sprite's own width, so it can be compared
            // across pictures of different size.
            float Width() => image.transform.localScale.X * picture.sprite!.worldSize.X;
            // Stays null if the picture never shows; the comparison after the loop is then false
            // and the test fails.
            float? first = null;
            var widest = 0f;
            // Width() after the loop is taken as the resting size, so these frames have to outlast
            // the pop.
            for (var frame = 0; frame < 150; frame++)
            {
                rig.Host.Step();
                if (image.activeSelf)
                {
                    first ??= Width();
                    widest = Math.Max(widest, Width());
                }
            }
            // It comes in small rather than flashing at full size first; the pop may overshoot a little.
            Assert.True(first <= 0.5f * Width(), $"{lines} lines: first shown {first} wide, at rest {Width()}");
            // The pop may go up to 15% past the authored width.
            Assert.True(widest <= 1.15f * width, $"{lines} lines: {widest} wide at the pop");
            scales.Add(image.transform.localScale.X);
            widths.Add(Width());
        }
        // One letter size for all three words; the widest word takes the authored width.
        Assert.All(scales, k => Assert.Equal(scales[0], k, 4));
        // With one common scale the narrower words stay below the authored width, so only the
        // largest of the three has to equal it.
        Assert.Equal(width, widths.Max(), 3);
    }
}
