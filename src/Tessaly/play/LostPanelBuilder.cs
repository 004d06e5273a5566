using System.Numerics;

namespace Tessaly.Play;

/// <summary>Builds the game-over panel: the final score, the best with the new-best marker, the trophy,
/// the star effect, the retry and rate buttons and the place of the cross-promotion list.</summary>
internal static class LostPanelBuilder
{
    public static Orvel_LostScript Build(Transform canvas, PlayValues.LostValues v, PlayArt art)
    {
        // The screen's code lives on an object that stays active; the panel below it is shown and hidden.
        var holder = UiParts.Stretch("GameOverScreen", canvas);
        var script = new Orvel_LostScript();
        var root = UiParts.Stretch("GameOver", holder.transform);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The backdrop takes presses, so nothing under the panel reacts while it is up.
        var backdrop = UiParts.Picture(root, null, PlayValues.ParseColor(v.backdrop));
        backdrop.raycastTarget = true;

        var white = Color.white;
        var gold = new Color(1f, 0.84f, 0.42f);
        var shade = new Color(0.08f, 0.05f, 0.2f, 0.8f);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiParts.Rect("Panel", root.transform, centre, v.panelSize);
        var panelImage = UiParts.Picture(panel, art.Panel, art.Panel is null ? PlayValues.ParseColor(v.panelColor) : white);
        panelImage.type = art.Panel is null ? ImageType.Simple : ImageType.Sliced;
        panelImage.preserveAspect = false;

        var top = new Vector2(0.5f, 1f);
        var trophy = UiParts.Rect("Trophy", panel.transform, top, new Vector2(300f, 300f));
        trophy.anchoredPosition = new Vector2(0f, -60f);
        UiParts.Picture(trophy, art.Trophy, art.Trophy is null ? gold : white);

        var star = UiParts.Rect("Star", panel.transform, top, new Vector2(v.starSize, v.starSize));
        star.anchoredPosition = new Vector2(0f, -60f);
        UiParts.Picture(star, art.Star, art.Star is null ? gold.WithAlpha(0.6f) : white);

        var scoreLabel = UiParts.Rect("ScoreLabel", panel.transform, top, new Vector2(600f, 70f));
        scoreLabel.anchoredPosition = new Vector2(0f, -410f);
        UiParts.Text(scoreLabel, "SCORE", 54f, white.WithAlpha(0.75f), shade);
        var score = UiParts.Rect("Score", panel.transform, top, new Vector2(760f, v.scoreFontSize * 1.2f));
        score.anchoredPosition = new Vector2(0f, -520f);
        var scoreText = UiParts.Text(score, "0", v.scoreFontSize, white, shade);

        var bestLabel = UiParts.Rect("BestLabel", panel.transform, top, new Vector2(600f, 60f));
        bestLabel.anchoredPosition = new Vector2(0f, -650f);
        UiParts.Text(bestLabel, "BEST", 46f, gold.WithAlpha(0.85f), shade);
        var best = UiParts.Rect("Best", panel.transform, top, new Vector2(600f, v.bestFontSize * 1.3f));
        best.anchoredPosition = new Vector2(0f, -730f);
        var bestText = UiParts.Text(best, "0", v.bestFontSize, gold, shade);

        var marker = UiParts.Rect("NewBest", panel.transform, top, new Vector2(320f, 90f));
        marker.anchoredPosition = new Vector2(250f, -420f);
        marker.transform.localEulerAngles = new Vector3(0f, 0f, -12f);
        UiParts.Picture(marker, art.Crown, art.Crown is null ? new Color(0.95f, 0.3f, 0.45f) : white);
        var markerText = UiParts.Stretch("Label", marker.transform);
        UiParts.Text(markerText, "NEW BEST", 40f, white, shade);

        var ads = UiParts.Rect("MoreApps", panel.transform, new Vector2(0.5f, 0f), new Vector2(760f, 120f));
        ads.anchoredPosition = new Vector2(0f, 300f);

        var retry = UiParts.Rect("Retry", panel.transform, new Vector2(0.5f, 0f), new Vector2(360f, 140f));
        retry.anchoredPosition = new Vector2(0f, 150f);
        UiParts.Button(retry, null, art.ButtonFrame, "RETRY", white, script.TryAgainButton);
        var rate = UiParts.Rect("Rate", panel.transform, new Vector2(0.5f, 0f), new Vector2(200f, 80f));
        rate.anchoredPosition = new Vector2(0f, 40f);
        UiParts.Button(rate, null, art.ButtonFrame, "RATE", white, script.RateClick);

        script.popup = root.gameObject;
        script.group = group;
        script.scoreText = scoreText;
        script.bestText = bestText;
        script.newObj = marker.gameObject;
        script.starEffecrt = star.gameObject;
        script.listViewAds = ads.gameObject;
        script.trophy = trophy;
        holder.gameObject.AddComponentInstance(script);
        return script;
    }
}
