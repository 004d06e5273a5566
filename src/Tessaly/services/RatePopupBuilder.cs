/*
 * Assembles the object tree of the rate popup and wires it to an Orvel_PopupRate, which then runs
 * it. Build creates the script before the parts that call it, fills its fields as those parts are
 * made, and attaches it last. The script sits on the outer holder but hides only the inner popup
 * object, so its own object stays active while the popup is hidden.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>Builds the rate popup: a dimmed backdrop, a panel with the question, five stars, the prompt,
/// the submit button and a close control.</summary>
internal static class RatePopupBuilder
{
    /// <summary>
    /// Leaves lostPanel null, in which case the script skips hiding and restoring the game-over
    /// panel; a caller that needs this sets it on the returned script.
    /// </summary>
    public static Orvel_PopupRate Build(Transform canvas, ArtBook art)
    {
        var holder = UiParts.Stretch("PopupRate", canvas);
        var popup = UiParts.Stretch("Popup", holder.transform);
        UiParts.Picture(popup, null, OverlayColors.PopupBackdrop).raycastTarget = true;

        var panel = UiParts.Rect("Panel", popup.transform, new Vector2(0.5f, 0.5f), new Vector2(880f, 820f));
        panel.anchoredPosition = new Vector2(0f, 60f);
        // The panel and its buttons are the chosen look's pictures, shown in their own colours.
        UiParts.Sliced(panel, art.Panel, Color.white);

        var top = new Vector2(0.5f, 1f);
        var title = UiParts.Rect("Title", panel.transform, top, new Vector2(760f, 100f));
        title.anchoredPosition = new Vector2(0f, -130f);
        UiParts.Text(title, UiParts.Capitals("rate_title", "Enjoying Tessaly?"), 66f, Color.white, OverlayColors.Shade);
        var line = UiParts.Rect("Line", panel.transform, top, new Vector2(700f, 50f));
        line.anchoredPosition = new Vector2(0f, -205f);
        UiParts.Text(line, UiParts.Phrase("rate_help", "Your stars help other players find us"), 36f, Color.white.WithAlpha(0.72f), Color.clear).bold = false;

        var script = new Orvel_PopupRate
        {
            starOn = art.StarOnIcon,
            starOff = art.StarOffIcon,
        };
        // Centres run from -300 to 300 in steps of 150, so stars 140 wide keep gaps of 10. Light
        // works by list position, so entry i must carry starNumber i + 1: a choice of 3 lights
        // entries 0 to 2.
        for (var i = 0; i < 5; i++)
        {
            var starRect = UiParts.Rect($"Star{i + 1}", panel.transform, top, new Vector2(140f, 140f));
            starRect.anchoredPosition = new Vector2((i - 2) * 150f, -350f);
            var image = UiParts.Picture(starRect, art.StarOffIcon, OverlayColors.Gold);
            image.raycastTarget = true;
            var star = starRect.gameObject.AddComponent<UIStarRate>();
            star.starImg = image;
            star.starNumber = i + 1;
            star.popup = script;
            // The button shares the star's object because Update finds the hovered star by
            // comparing their game objects.
            starRect.gameObject.AddComponent<Button>().onClick = star.HandleClickStar;
            script.starList.Add(star);
        }

        // Prompt, thanks and submit button share one spot, so the script shows them in turn:
        // prompt on opening, submit after a choice, thanks after sending.
        var prompt = UiParts.Rect("Prompt", panel.transform, new Vector2(0.5f, 0f), new Vector2(700f, 60f));
        prompt.anchoredPosition = new Vector2(0f, 190f);
        UiParts.Text(prompt, UiParts.Phrase("rate_prompt", "Click a star to rate"), 42f, OverlayColors.Gold, OverlayColors.Shade);

        var thanks = UiParts.Rect("Thanks", panel.transform, new Vector2(0.5f, 0f), new Vector2(700f, 80f));
        thanks.anchoredPosition = new Vector2(0f, 190f);
        script.thanks = UiParts.Text(thanks, UiParts.Phrase("rate_thanks", "Thank you!"), 56f, OverlayColors.Gold, OverlayColors.Shade);
        thanks.gameObject.SetActive(false);

        var submit = UiParts.Rect("Submit", panel.transform, new Vector2(0.5f, 0f), new Vector2(380f, 140f));
        submit.anchoredPosition = new Vector2(0f, 190f);
        UiParts.FramedButton(submit, art.ButtonFrame, null, UiParts.Capitals("submit", "Submit"), Color.white, script.HandleSubmit);

        var close = UiParts.Rect("Close", panel.transform, new Vector2(1f, 1f), new Vector2(110f, 110f));
        close.anchoredPosition = new Vector2(-40f, -40f);
        script.closeButton = UiParts.IconButton(close, art.PlainButtonRound, art.CloseIcon, OverlayColors.CloseTint, script.HandleCloseBtn);

        script.popup = popup.gameObject;
        script.pannel = panel.gameObject;
        script.submit = submit.gameObject;
        script.textRate = prompt.gameObject;
        // Attached once popup is set, because Awake skips a null popup and would leave it showing.
        holder.gameObject.AddComponentInstance(script);
        return script;
    }
}
