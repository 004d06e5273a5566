/*
 * Measures the lost panel in a complete game run to its main scene, and checks that the crown, the
 * score and the panel's edges keep clear of each other. The layout values are read inside
 * game.Read, and the geometry is then worked out on plain numbers.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Play;

public sealed class LostPanelLayoutTests
{
    // The new-best crown, turned as it is drawn, never lies over the final score, whatever its length: the
    // score's glyphs are taken at their widest (0.65 of the font size a digit, capitals 0.75 high).
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_new_best_crown_leaves_a_score_of_up_to_six_digits_free(int digits)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        var (score, size, crown, turn, panel) = game.Read(() =>
        {
            var lost = Orvel_MainCanvas.Main.lostScript;
            lost.popup.SetActive(true);
            var marker = lost.newObj.GetComponent<ScreenRect>()!;
            var panelRect = lost.scoreText.transform.parent!.gameObject.GetComponent<ScreenRect>()!;
            return (lost.scoreText.gameObject.GetComponent<ScreenRect>()!.ScreenBounds, lost.scoreText.fontSize,
                marker.ScreenBounds, marker.transform.localEulerAngles.Z, panelRect.ScreenBounds);
        });
        // Six digits at 0.65 make 3.9 font sizes, so the score reaches 1.95 font sizes to each
        // side of its centre.
        var halfWidth = digits * 0.65f * size / 2f;
        var glyphs = (left: score.center.X - halfWidth, right: score.center.X + halfWidth,
            bottom: score.center.Y - 0.375f * size, top: score.center.Y + 0.375f * size);
        var a = MathF.Abs(turn) * MathF.PI / 180f;
        // Half extents of the upright box around the turned crown, the sum of both sides'
        // projections on each axis. A 100 x 60 crown turned by 30 degrees gives about 58.3 x 51.
        var (hw, hh) = (crown.width / 2f * MathF.Cos(a) + crown.height / 2f * MathF.Sin(a), crown.width / 2f * MathF.Sin(a) + crown.height / 2f * MathF.Cos(a));
        // The boxes overlap only if they do so on both axes; touching edges do not count.
        var overlaps = crown.center.X - hw < glyphs.right && crown.center.X + hw > glyphs.left
            && crown.center.Y - hh < glyphs.top && crown.center.Y + hh > glyphs.bottom;
        Assert.False(overlaps, $"the crown ({crown.center}, half {hw} x {hh}) covers a {digits}-digit score ({glyphs})");
        Assert.True(glyphs.left >= panel.x && glyphs.right <= panel.x + panel.width, "the score runs off the panel");
        // The crown may stand out over the panel's right edge by up to 20.
        Assert.True(crown.center.X + hw <= panel.x + panel.width + 20f, "the crown hangs off the panel");
    }
}
