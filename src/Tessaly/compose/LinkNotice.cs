using System.Collections;
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The short notice that a web address could not be opened (no browser on the machine): one line saying so
/// and that the address is on the clipboard, and the address itself, near the top of the screen over
/// everything else, also over a full-screen ad. It fades in, stays <see cref="ShowSeconds"/> of real time and
/// fades out; a second failure meanwhile shows its own address and starts the time again.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    /// <summary>Seconds the notice stays in full, in real time (it also shows while the game's clock stands
    /// still under an ad).</summary>
    public const float ShowSeconds = 5f;

    private const float FadeSeconds = 0.2f;

    private CanvasGroup group = null!;
    private UIText message = null!;
    private UIText address = null!;
    private Routine? showing;
    private Action<string>? listener;

    /// <summary>The address shown, or null while the notice is hidden.</summary>
    public string? Shown => gameObject.activeSelf ? address.text : null;

    /// <summary>Builds the notice (hidden) as a top-level object of the whole run and lets it answer the
    /// game's link failures.</summary>
    public static LinkNotice Create(GameContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        using var _ = ctx.Enter();
        var root = UiParts.Stretch("LinkNotice", null);
        var go = root.gameObject;
        go.dontDestroyOnLoad = true;
        var notice = new LinkNotice { group = go.AddComponent<CanvasGroup>() };
        // Only words: presses go through to what is under it.
        notice.group.blocksRaycasts = false;
        var card = UiParts.Rect("Card", root.transform, new Vector2(0.5f, 1f), new Vector2(1000f, 190f), at: new Vector2(0f, -330f));
        UiParts.Fill(card.gameObject, null, Color.FromHex("#15172E"));
        notice.message = UiParts.Label("Message", card.transform, "", 38f, Color.white, new Vector2(960f, 70f), new Vector2(0f, 40f));
        notice.message.bold = false;
        notice.address = UiParts.Label("Address", card.transform, "", 36f, Color.FromHex("#FFE08A"), new Vector2(960f, 70f), new Vector2(0f, -40f));
        go.AddComponentInstance(notice);
        notice.listener = notice.Show;
        ctx.Links.Failed += notice.listener;
        go.SetActive(false);
        return notice;
    }

    /// <summary>Shows <paramref name="url"/> for <see cref="ShowSeconds"/>.</summary>
    public void Show(string url)
    {
        // In the language of the moment (the notice is made before the phrases are chosen).
        message.text = UiParts.Phrase("link_failed", "No browser could be opened. The address is copied:");
        address.text = url;
        gameObject.SetActive(true);
        StopCoroutine(showing);
        showing = StartCoroutine(Showing());
    }

    protected override void OnDestroy()
    {
        if (listener is not null)
        {
            Context.Links.Failed -= listener;
        }
    }

    // Each step runs after every component's frame call, so the notice stays in front of a layer that brings
    // itself forward in its own (the ads).
    private IEnumerator Showing()
    {
        var start = Context.Time.RealtimeSinceStartup;
        while (true)
        {
            var t = (float)(Context.Time.RealtimeSinceStartup - start);
            if (t >= ShowSeconds + 2f * FadeSeconds)
            {
                break;
            }
            group.alpha = Math.Min(t, ShowSeconds + 2f * FadeSeconds - t) / FadeSeconds;
            Context.Scene.BringToFront(gameObject);
            yield return null;
        }
        gameObject.SetActive(false);
    }
}
