/*
 * Checks that ScoreCtr.ClearOfPraise shifts floating points only vertically, and only when they
 * would overlap the praise picture.
 */
using System.Numerics;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class PraiseClearanceTests
{
    /// <summary>
    /// Heights 3.0 to 4.2 fall in the picture's band and must move; 0.2 and 7.0 lie outside it and
    /// must come back exactly equal.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3, true)]
    [InlineData(3.0f, 4, true)]
    [InlineData(4.2f, 5, true)]
    [InlineData(0.2f, 3, false)]
    [InlineData(7.0f, 4, false)]
    public void Floating_points_of_a_praised_clear_never_sit_on_the_praise_word(float y, int lines, bool moved)
    {
        using var rig = new GameRig().Playable();
        var score = rig.Play.ScoreCtr;
        var image = score.GetImage(lines);
        var picture = image.GetComponent<SpriteRenderer>()!.sprite!;
        // Half the drawn height: the sprite's world size times the template's vertical scale.
        var half = picture.worldSize.Y * score.imageTemplate.transform.localScale.Y / 2f;
        var at = score.ClearOfPraise(new Vector2(2f, y), image);

        Assert.Equal(2f, at.X);
        Assert.Equal(moved, at.Y != y);
        // The text's line (about one character size tall) stays clear of the picture's height.
        Assert.True(MathF.Abs(at.Y - ScoreCtr.PraisePlace.Y) >= half + 0.5f, $"points at {at.Y}, praise half height {half}");
    }
}
