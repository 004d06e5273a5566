using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Play;

/// <summary>Builds the game-over panel: its title, the trophy with the star rays behind it, the final
/// score, the best with the new-best marker, the retry and rate buttons and the place of the
/// cross-promotion list.</summary>
internal static class LostPanelBuilder
{
    public static Orvel_LostScript Build(Transform canvas, PlayValues.LostValues v, ArtBook art)
    {
        // The screen's code lives on an object that stays active; the panel below it is shown and hidden.
        var holder = UiParts.Stretch("GameOverScreen", canvas);
        var script = new Orvel_LostScript();
        var root = UiParts.Stretch("GameOver", holder.transform);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The backdrop takes presses, so nothing under the panel reacts while it is up.
        var backdrop = UiParts.Picture(root, null, Color.black.WithAlpha(v.backdropAlpha));
        backdrop.raycastTarget = true;
        script.backdrop = backdrop;

        var white = Color.white;
        var gold = UiParts.Gold;
        var shade = UiParts.Shade;
        var panel = UiParts.Rect("Panel", root.transform, new Vector2(0.5f, 0.5f), v.panelSize);
        panel.anchoredPosition = v.panelPlace;
        UiParts.Sliced(panel, art.Panel, PlayValues.ParseColor(v.panelColor));

        var top = new Vector2(0.5f, 1f);
        var title = UiParts.Rect("Title", panel.transform, top, new Vector2(720f, 144f));
        title.anchoredPosition = new Vector2(0f, 40f);
        UiParts.Picture(title, art.GameOverTitle, white);

        var rays = UiParts.Rect("Rays", panel.transform, top, new Vector2(v.starSize, v.starSize));
        rays.anchoredPosition = new Vector2(0f, -260f);
        UiParts.Picture(rays, art.Rays, gold.WithAlpha(0.85f));
        // Once the count-up's lively part is over, the rays turn slowly and the trophy sways, so the screen
        // never stands still.
        var glow = rays.gameObject.AddComponent<IdleSway>();
        glow.spin = 9f;
        glow.sway = 0f;
        glow.breathe = 0.04f;
        glow.startAfter = 0f;

        var trophy = UiParts.Rect("Trophy", panel.transform, top, new Vector2(v.trophySize, v.trophySize));
        trophy.anchoredPosition = new Vector2(0f, -260f);
        UiParts.Picture(trophy, art.Trophy, white);
        // The trophy rocks and bounces with the designer values of the shell.
        CupShaker.AddTo(trophy);
        trophy.gameObject.AddComponent<IdleSway>();

        var scoreLabel = UiParts.Rect("ScoreLabel", panel.transform, top, new Vector2(600f, 64f));
        scoreLabel.anchoredPosition = new Vector2(0f, -450f);
        UiParts.Text(scoreLabel, UiParts.Capitals("score", "Score"), 50f, white.WithAlpha(0.7f), shade);
        var score = UiParts.Rect("Score", panel.transform, top, new Vector2(760f, v.scoreFontSize * 1.15f));
        score.anchoredPosition = new Vector2(0f, -560f);
        var scoreText = UiParts.Text(score, "0", v.scoreFontSize, white, shade);

        var bestLabel = UiParts.Rect("BestLabel", panel.transform, top, new Vector2(600f, 56f));
        bestLabel.anchoredPosition = new Vector2(0f, -668f);
        UiParts.Text(bestLabel, UiParts.Capitals("best", "Best"), 44f, gold.WithAlpha(0.85f), shade);
        var best = UiParts.Rect("Best", panel.transform, top, new Vector2(600f, v.bestFontSize * 1.3f));
        best.anchoredPosition = new Vector2(0f, -745f);
        var bestCup = UiParts.Rect("Cup", best.transform, new Vector2(0.5f, 0.5f), new Vector2(v.bestFontSize * 1.2f, v.bestFontSize * 1.2f));
        bestCup.anchoredPosition = new Vector2(-v.bestFontSize * 1.2f, 0f);
        UiParts.Picture(bestCup, art.Trophy, white);
        // The number starts just right of the cup and grows to the right.
        var bestValue = UiParts.Rect("Value", best.transform, new Vector2(0.5f, 0.5f), new Vector2(400f, v.bestFontSize * 1.3f), new Vector2(0f, 0.5f));
        bestValue.anchoredPosition = new Vector2(-v.bestFontSize * 0.45f, 0f);
        var bestText = UiParts.Text(bestValue, "0", v.bestFontSize, gold, shade);
        bestText.alignment = TextAnchor.MiddleLeft;

        // The crown sits above the score's row, right of the trophy and the "SCORE" line, with its words on top
        // of it: no width of the score (six digits included) reaches under it.
        var marker = UiParts.Rect("NewBest", panel.transform, top, new Vector2(200f, 165f));
        marker.anchoredPosition = new Vector2(300f, -365f);
        marker.transform.localEulerAngles = new Vector3(0f, 0f, -14f);
        UiParts.Picture(marker, art.Crown, white);
        var markerText = UiParts.Rect("Label", marker.transform, new Vector2(0.5f, 1f), new Vector2(260f, 56f));
        markerText.anchoredPosition = new Vector2(0f, 22f);
        UiParts.Text(markerText, UiParts.Capitals("new_best_badge", "New best"), 40f, gold, shade);

        // The hints of the game, when it had any, between the best and the promotion list.
        var hints = UiParts.Rect("Hints", panel.transform, top, new Vector2(600f, 52f));
        hints.anchoredPosition = new Vector2(0f, -815f);
        var hintsText = UiParts.Text(hints, "", 40f, white.WithAlpha(0.8f), shade);

        var ads = UiParts.Rect("MoreApps", panel.transform, new Vector2(0.5f, 0f), new Vector2(840f, 160f));
        ads.anchoredPosition = new Vector2(0f, 370f);
        PromoViewBuilder.BuildIconRow(ads, art, ServiceValues.Current.listViewAds);

        var retry = UiParts.Rect("Retry", panel.transform, new Vector2(0.5f, 0f), new Vector2(440f, 150f));
        retry.anchoredPosition = new Vector2(0f, 200f);
        UiParts.FramedButton(retry, art.ButtonFrame, art.RetryIcon, UiParts.Capitals("retry", "Retry"), white, script.TryAgainButton);
        // A relaxed game's undo, left of the retry, shown while the game's end can still be taken back; the
        // retry moves right meanwhile, so that the two stand centred with a gap of 20 between them.
        var undo = UiParts.Rect("Undo", panel.transform, new Vector2(0.5f, 0f), new Vector2(180f, 120f));
        undo.anchoredPosition = new Vector2(-230f, 200f);
        script.retryRect = retry;
        script.retryShiftWithUndo = 100f;
        UiParts.FramedButton(undo, art.ButtonFrame, null, UiParts.Capitals("undo", "Undo"), white, script.UndoButton);
        script.undoButton = undo.gameObject;
        undo.gameObject.SetActive(false);
        // Under the retry: the review and a replay of the game just ended, rate, today's daily deal, the statistics.
        var row = new (string name, string key, string english, Action click)[]
        {
            ("Review", "review", "Review", script.ReviewButton),
            ("Watch", "watch", "Watch", script.WatchButton),
            ("Rate", "rate", "Rate", script.RateClick),
            ("Daily", "daily", "Daily", script.DailyButton),
            ("Stats", "stats", "Stats", script.StatisticsButton),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var button = UiParts.Rect(row[i].name, panel.transform, new Vector2(0.5f, 0f), new Vector2(160f, 90f));
            button.anchoredPosition = new Vector2((i - ((row.Length - 1) / 2f)) * 170f, 70f);
            UiParts.FramedButton(button, art.ButtonFrame, null, UiParts.Capitals(row[i].key, row[i].english), white, row[i].click);
        }

        script.popup = root.gameObject;
        script.group = group;
        script.scoreText = scoreText;
        script.bestText = bestText;
        script.hintsText = hintsText;
        script.newObj = marker.gameObject;
        script.starEffecrt = rays.gameObject;
        script.listViewAds = ads.gameObject;
        script.cupShaker = trophy.gameObject.GetComponent<CupShaker>();
        script.trophy = trophy;
        holder.gameObject.AddComponentInstance(script);
        return script;
    }
}
