/*
 * Builds the in-game top bar as a tree of objects under the canvas and hands back the script that
 * drives it, with its object, text and place fields filled in. Sizes, colours and places come from
 * the top bar values, pictures from the art book. Clicks go three ways: sound, replay and play run
 * through one TopBarActions, pause calls the script itself, and hint and undo invoke delegates
 * that the script holds. The bar is left in its playing state, with play, sound, replay, undo and
 * the tutorial caption hidden.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>Builds the in-game display: score, best with its trophy, and the pause, play, sound and replay
/// buttons of the top bar.</summary>
internal static class TopBarBuilder
{
    public static Orvel_InGameScript Build(Transform canvas, PlayValues.TopBarValues v, ArtBook art, GameObject bgGrid)
    {
        var root = UiParts.Stretch("InGame", canvas);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var script = root.gameObject.AddComponent<Orvel_InGameScript>();
        script.group = group;
        script.bgGrid = bgGrid;
        script.timeMoveTopbar = v.timeMoveTopbar;
        script.topbarUnit = v.unit;

        var bar = UiParts.Rect("TopBar", root.transform, new Vector2(0.5f, 1f), new Vector2(1080f, v.height), new Vector2(0.5f, 1f));
        var top = new Vector2(0.5f, 1f);
        var textColor = PlayValues.ParseColor(v.textColor);
        var shadow = PlayValues.ParseColor(v.shadowColor);

        // The box height follows the font size, so a font of 100 gets a box 130 high and a changed
        // size needs no edit here.
        var score = UiParts.Rect("Score", bar.transform, top, new Vector2(700f, v.scoreFontSize * 1.3f));
        script.scoreTxt = UiParts.Text(score, "0", v.scoreFontSize, textColor, shadow);
        script.scoreObj = score.gameObject;

        var best = UiParts.Rect("Best", bar.transform, top, new Vector2(360f, v.bestFontSize * 1.6f));
        var cup = UiParts.Rect("Trophy", best.transform, new Vector2(0f, 0.5f), new Vector2(v.bestFontSize * 1.4f, v.bestFontSize * 1.4f));
        cup.transform.localPosition = new Vector3(v.bestFontSize * 0.8f, 0f, 0f);
        UiParts.Picture(cup, art.Trophy, Color.white);
        var bestText = UiParts.Rect("Value", best.transform, new Vector2(0.5f, 0.5f), new Vector2(240f, v.bestFontSize * 1.4f));
        bestText.transform.localPosition = new Vector3(v.bestFontSize * 0.9f, 0f, 0f);
        script.bestTxt = UiParts.Text(bestText, "0", v.bestFontSize, UiParts.Gold, shadow);
        // Left alignment keeps the first digit beside the trophy as the number gains digits;
        // centred text would spread towards it.
        script.bestTxt.alignment = TextAnchor.MiddleLeft;
        script.bestScoreObj = best.gameObject;

        // The tutorial's words, one short line a board, between the top bar and the board.
        var caption = UiParts.Rect("TutorialCaption", root.transform, top, new Vector2(1000f, 90f));
        // The offset is negative because the caption hangs from the top edge: a bar 200 high puts
        // it at -240, 40 units below the bar.
        caption.anchoredPosition = new Vector2(0f, -v.height - 40f);
        script.tutorialCaption = UiParts.Text(caption, "", 50f, textColor, shadow);
        caption.gameObject.SetActive(false);

        var size = new Vector2(v.buttonSize, v.buttonSize);
        // The round buttons show the look's own colours (they are repainted with it), so they are not tinted.
        var tint = Color.white;
        var soundRect = UiParts.Rect("Sound", bar.transform, top, size);
        // Declared before it can be built: the actions need the icon image, which exists only once
        // the button is made, while the button needs a click handler. The lambda captures the
        // variable, not its present null, so a later click reaches the object assigned below.
        TopBarActions? actions = null;
        script.soundObj = UiParts.IconButton(soundRect, art.ButtonRound, art.SoundOnIcon, tint, () => actions?.Sound()).gameObject;
        // Relies on the icon button naming its child "Icon"; under another name this lookup would
        // fail while the bar is being built.
        var soundIcon = soundRect.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        actions = new TopBarActions(soundIcon, art.SoundOnIcon, art.SoundOffIcon);
        // The button starts with the sound-on picture whatever the stored switch says, and nothing
        // here calls Refresh, so the script gets this delegate to bring the icon into line.
        script.refreshButtons = actions.Refresh;
        // Replay and Resume are bound to the instance at this point, so these buttons must come
        // after the assignment of actions.
        script.replayObj = UiParts.IconButton(UiParts.Rect("Replay", bar.transform, top, size), art.ButtonRound, art.RetryIcon, tint, actions.Replay).gameObject;
        script.playObj = UiParts.IconButton(UiParts.Rect("Play", bar.transform, top, size), art.ButtonRound, art.PlayIcon, tint, actions.Resume).gameObject;
        script.pauseObj = UiParts.IconButton(UiParts.Rect("Pause", bar.transform, top, size), art.ButtonRound, art.PauseIcon, tint, script.Pause).gameObject;

        // The hint button: a question mark on the round button, beside the pause button.
        var hintRect = UiParts.Rect("Hint", bar.transform, top, size);
        var hintImage = UiParts.Picture(hintRect, art.ButtonRound, tint);
        hintImage.raycastTarget = true;
        var mark = UiParts.Stretch("Mark", hintRect.transform);
        UiParts.Text(mark, "?", v.buttonSize * 0.6f, textColor, shadow);
        // The delegate is read at each click, so it may be assigned or replaced after Build
        // returns; while it is null a click does nothing.
        hintRect.gameObject.AddComponent<Button>().onClick = () => script.hint?.Invoke();
        hintRect.transform.localPosition = new Vector3(v.hintPlace, 0f);
        script.hintObj = hintRect.gameObject;

        // The undo button of a relaxed game, under the pause button: the retry arrow turned back.
        var undoRect = UiParts.Rect("Undo", bar.transform, top, size);
        var undoButton = UiParts.IconButton(undoRect, art.ButtonRound, art.RetryIcon, tint, () => script.undo?.Invoke());
        // Only the icon is mirrored, by a negative x scale, so the round frame keeps its
        // orientation.
        undoRect.transform.Find("Icon")!.localScale = new Vector3(-1f, 1f, 1f);
        undoRect.transform.localPosition = new Vector3(v.undoPlace, 0f);
        script.undoObj = undoButton.gameObject;
        script.undoObj.SetActive(false);

        // These markers are children of the bar, like the score and the buttons, so their
        // positions share one local space. Score and best have two each, a resting place and an
        // out place.
        script.scoreTransform = UiParts.Anchor("ScorePlace", bar.transform, v.scorePlace);
        script.scoreMoveOutTransform = UiParts.Anchor("ScoreOutPlace", bar.transform, v.scoreOutPlace);
        script.bestScoreTransform = UiParts.Anchor("BestPlace", bar.transform, v.bestPlace);
        script.bestScoreMoveTransform = UiParts.Anchor("BestOutPlace", bar.transform, v.bestOutPlace);
        script.pauseTransform = UiParts.Anchor("PausePlace", bar.transform, v.pausePlace);
        script.soundTransform = UiParts.Anchor("SoundPlace", bar.transform, v.soundPlace);
        script.replayTransform = UiParts.Anchor("ReplayPlace", bar.transform, v.replayPlace);

        // The play layout: score and best in place, only the pause button shown.
        score.transform.localPosition = new Vector3(v.scorePlace, 0f);
        best.transform.localPosition = new Vector3(v.bestPlace, 0f);
        // All four buttons start stacked on the pause place. Hiding the other three below leaves
        // pause alone visible, so a button added to this list must be hidden as well.
        foreach (var b in new[] { script.pauseObj, script.playObj, script.soundObj, script.replayObj })
        {
            b.transform.localPosition = new Vector3(v.pausePlace, 0f);
        }
        script.playObj.SetActive(false);
        script.soundObj.SetActive(false);
        script.replayObj.SetActive(false);
        return script;
    }
}
