using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// Draws the embedded test network's ads over the game as screen parts: the banner strip at its edge in the
/// size the adapter asked for, and the full-screen interstitial (countdown, then a close control) or video
/// (progress bar, a skip control after a few seconds, a close control at its end). Every ad says plainly
/// that it is a test ad and shows the unit id it was requested for. A press on the banner is a click on it;
/// on the full-screen card only the call to action and the picture are, and only for a press that began at
/// least <see cref="TestAdViewValues.clickGuardSeconds"/> after the card appeared (not the end of a press
/// or drag that was already under way, nor a click meant for what the card just covered). The card fades
/// in. The view reads the network's state every frame (its frame calls run while the game's clock
/// stands still) and keeps its layer in front of every other, except that the game's own full-window screens
/// (<see cref="DrawUnder"/>) are drawn over the banner while they are up, as over the rest of the game.
/// </summary>
public sealed class TestAdView : Behaviour
{
    public TestAdNetwork network = null!;

    /// <summary>The full-screen ad's close control (visible once it may be used).</summary>
    public Button closeButton = null!;

    /// <summary>The video's skip control (visible once it may be used).</summary>
    public Button skipButton = null!;

    private readonly TestAdViewValues v = ServiceValues.Current.testAdView;
    private GameObject bannerGo = null!;
    private ScreenRect bannerRect = null!;
    private UIText bannerUnit = null!;
    private GameObject fullGo = null!;
    private UIText fullTitle = null!;
    private UIText fullKind = null!;
    private UIText fullUnit = null!;
    private UIText countdown = null!;
    private GameObject countdownGo = null!;
    private GameObject progressGo = null!;
    private GameObject noteGo = null!;
    private Image progressFill = null!;
    private UIText progressText = null!;
    private Transform picture = null!;
    private CanvasGroup fullGroup = null!;
    private double? pressedAt;
    private TestBanner? shownBanner;
    private TestFullScreenAd? shownAd;
    private readonly List<GameObject> covers = [];

    /// <summary>The banner on screen, if any.</summary>
    public TestBanner? Banner => shownBanner;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public TestFullScreenAd? FullScreen => shownAd;

    /// <summary>The control a player would use now to get rid of the full-screen ad: close, else skip, else
    /// none while neither is available yet.</summary>
    public Button? DismissControl => shownAd is null ? null
        : closeButton.gameObject.activeSelf ? closeButton
        : skipButton.gameObject.activeSelf ? skipButton
        : null;

    /// <summary>The running game's view of the test network, or null when its ads come from elsewhere.</summary>
    public static TestAdView? Current => GameContext.CurrentOrNull?.Statics<Holder>().view;

    /// <summary>Builds the view's layer as a new top-level object, hidden until an ad shows.</summary>
    public static TestAdView Create(GameContext ctx, TestAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        using var _ = ctx.Enter();
        var root = UiParts.Stretch("AdLayer", null);
        root.gameObject.dontDestroyOnLoad = true;
        var view = new TestAdView { network = network };
        view.Build(root.transform, ArtBook.For(ctx));
        root.gameObject.AddComponentInstance(view);
        ctx.Statics<Holder>().view = view;
        root.gameObject.SetActive(true);
        return view;
    }

    protected override void Update()
    {
        Refresh();
        // When the press on the card began, in the ad's own seconds; a press held since before the card
        // appeared has no beginning here.
        if (shownAd is { } ad && Context.Input.pointerWentDown)
        {
            pressedAt = ad.Elapsed;
        }
    }

    /// <summary>Whether a press ending on the call to action or the picture now is a click on the ad.</summary>
    internal bool TakesClick => shownAd is not null && pressedAt is { } at && at >= v.clickGuardSeconds;

    private void ClickAd()
    {
        if (TakesClick)
        {
            shownAd!.Click();
        }
    }

    /// <summary>
    /// Marks <paramref name="screen"/> as one of the game's screens that fill the window: while it is up, the
    /// top-level object that holds it is drawn in front of the banner. A network's full-screen ad still
    /// comes first.
    /// </summary>
    public void DrawUnder(GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        covers.Add(screen);
    }

    /// <summary>Brings the drawn parts in line with the network's state.</summary>
    public void Refresh()
    {
        var banner = LastOnScreen();
        var ad = network.FullScreen is { IsClosed: false } f ? f : null;
        covers.RemoveAll(c => c.IsDestroyed);
        var cover = ad is null ? covers.Find(c => c.activeInHierarchy) : null;
        if (cover is not null)
        {
            Context.Scene.BringToFront(RootOf(cover));
        }
        else if (banner is not null || ad is not null)
        {
            Context.Scene.BringToFront(gameObject);
        }
        ShowBanner(banner);
        ShowFullScreen(ad);
    }

    private static GameObject RootOf(GameObject go)
    {
        var t = go.transform;
        while (t.parent is { } parent)
        {
            t = parent;
        }
        return t.gameObject;
    }

    private TestBanner? LastOnScreen()
    {
        var banners = network.Banners;
        for (var i = banners.Count - 1; i >= 0; i--)
        {
            if (banners[i].OnScreen)
            {
                return banners[i];
            }
        }
        return null;
    }

    // The banner strip's own width, the width of the tall screen it is drawn for.
    private const float StripWidth = 1080f;

    /// <summary>The screen room (pixels) the banner stands in while the game is arranged for a wide screen, or
    /// null for the strip along the screen's edge.</summary>
    public Rect? bannerArea { get; set; }

    private void ShowBanner(TestBanner? banner)
    {
        shownBanner = banner;
        bannerGo.SetActive(banner is not null);
        if (banner is null)
        {
            return;
        }
        var (w, h) = banner.PixelSize;
        var top = banner.Position == AdPosition.Top;
        bannerUnit.text = banner.AdUnitId;
        if (bannerArea is { width: > 0f } area)
        {
            // Beside the board: at the bottom (or top) of the room it leaves, no wider than a tall screen's strip
            // and made smaller where the room is narrower.
            var width = Math.Min(w, StripWidth);
            var k = Math.Min(1f, area.width / width);
            bannerRect.anchorMin = Vector2.Zero;
            bannerRect.anchorMax = Vector2.Zero;
            bannerRect.sizeDelta = new Vector2(width, h);
            bannerRect.transform.localScale = new Vector3(k, k, 1f);
            bannerRect.anchoredPosition = new Vector2(area.center.X, top ? area.yMax - h * k / 2f : area.y + h * k / 2f);
            return;
        }
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        bannerRect.anchorMin = anchor;
        bannerRect.anchorMax = anchor;
        bannerRect.sizeDelta = new Vector2(w, h);
        bannerRect.transform.localScale = Vector3.One;
        bannerRect.anchoredPosition = new Vector2(0f, top ? -h / 2f : h / 2f);
    }

    /// <summary>The small line under a full-screen test ad: the ad unit or the placement that was asked for,
    /// or, for a video of the default placement, only that this is a test ad.</summary>
    internal static string UnitLine(TestFullScreenAd ad)
    {
        var video = ad.Kind == TestAdKind.NetworkVideo;
        if (string.IsNullOrEmpty(ad.UnitId) || (video && ad.UnitId == TestAdNetwork.DefaultPlacement))
        {
            return "Test ad \u00b7 no real offer";
        }
        return (video ? "Placement: " : "Ad unit: ") + ad.UnitId;
    }

    private void ShowFullScreen(TestFullScreenAd? ad)
    {
        if (ad != shownAd)
        {
            pressedAt = null;
        }
        shownAd = ad;
        fullGo.SetActive(ad is not null);
        if (ad is null)
        {
            return;
        }
        fullGroup.alpha = v.fadeInSeconds <= 0f ? 1f : (float)(ad.Elapsed / v.fadeInSeconds);
        fullTitle.text = ad.IsVideo ? "Tessaly Test Video" : "Tessaly Test Ad";
        fullKind.text = ad.Kind switch
        {
            TestAdKind.Interstitial => "This is a test interstitial. Nothing is sold here.",
            TestAdKind.RewardedVideo => "This is a test rewarded video.",
            _ => "This is a test video ad.",
        };
        fullUnit.text = UnitLine(ad);
        closeButton.gameObject.SetActive(ad.CanClose);
        skipButton.gameObject.SetActive(ad.CanSkip);
        var waiting = !ad.IsVideo && !ad.CanClose;
        countdownGo.SetActive(waiting);
        if (waiting)
        {
            countdown.text = ad.Countdown.ToString(CultureInfo.InvariantCulture);
        }
        // The picture breathes while a video plays, so the video looks alive.
        var pulse = ad.IsVideo && !ad.Finished ? 1f + v.pulse * MathF.Sin((float)ad.Elapsed * v.pulseSpeed) : 1f;
        picture.localScale = new Vector3(pulse, pulse, 1f);
        progressGo.SetActive(ad.IsVideo);
        noteGo.SetActive(!ad.IsVideo);
        if (ad.IsVideo)
        {
            progressFill.fillAmount = ad.Progress;
            var left = (int)Math.Ceiling(Math.Max(0, ad.LengthSeconds - ad.Elapsed));
            progressText.text = ad.Finished ? "Thanks for watching"
                : ad.CanSkip ? left.ToString(CultureInfo.InvariantCulture) + " s"
                : "Skip in " + ad.Countdown.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    private void Build(Transform root, ArtBook art)
    {
        var text = Color.FromHex(v.textColor);
        var dark = Color.FromHex(v.darkTextColor);
        var accent = Color.FromHex(v.accentColor);

        // The banner strip: a light card with the badge, the line and the unit id; a press is a click.
        bannerRect = UiParts.Rect("Banner", root, new Vector2(0.5f, 0f), new Vector2(1080f, 150f), at: Vector2.Zero);
        bannerGo = bannerRect.gameObject;
        UiParts.Fill(bannerGo, null, Color.FromHex(v.bannerColor));
        bannerGo.AddComponent<Button>().onClick = () => shownBanner?.Click();
        bannerGo.AddComponent<NoKeyFocus>();
        var edge = UiParts.Rect("Edge", bannerRect.transform, new Vector2(0.5f, 1f), new Vector2(1080f, 6f), at: new Vector2(0f, -3f));
        edge.anchorMin = new Vector2(0f, 1f);
        edge.anchorMax = new Vector2(1f, 1f);
        edge.sizeDelta = new Vector2(0f, 6f);
        UiParts.Fill(edge.gameObject, null, accent);
        var badge = UiParts.Rect("Badge", bannerRect.transform, new Vector2(0f, 0.5f), new Vector2(170f, 72f), at: new Vector2(110f, 0f));
        UiParts.Fill(badge.gameObject, art.PlainButtonFrame, accent, ImageType.Sliced);
        Label(badge.transform, "Text", "TEST AD", 34f, text, new Vector2(170f, 72f), Vector2.Zero);
        var line = Label(bannerRect.transform, "Line", "Tessaly test banner \u00b7 click to visit", 40f, dark,
            new Vector2(760f, 56f), new Vector2(90f, 18f));
        line.alignment = TextAnchor.MiddleLeft;
        bannerUnit = Label(bannerRect.transform, "Unit", "", 28f, Color.FromHex(v.mutedTextColor), new Vector2(760f, 40f), new Vector2(90f, -30f));
        bannerUnit.alignment = TextAnchor.MiddleLeft;
        bannerUnit.bold = false;
        bannerGo.SetActive(false);

        // The full-screen ad: a dim cover that takes every press, a card on it; its picture and its call to
        // action are the ad's links.
        var full = UiParts.Stretch("FullScreen", root);
        fullGo = full.gameObject;
        fullGroup = fullGo.AddComponent<CanvasGroup>();
        UiParts.Fill(fullGo, null, Color.FromHex(v.coverColor)).raycastTarget = true;
        var card = UiParts.Rect("Card", full.transform, new Vector2(0.5f, 0.5f), new Vector2(v.cardWidth, v.cardHeight), at: new Vector2(0f, 40f));
        UiParts.Fill(card.gameObject, art.Panel, Color.white, ImageType.Sliced).raycastTarget = true;
        var half = v.cardHeight / 2f;
        var cardBadge = UiParts.Rect("Badge", card.transform, new Vector2(0.5f, 1f), new Vector2(260f, 84f), at: new Vector2(0f, -90f));
        UiParts.Fill(cardBadge.gameObject, art.PlainButtonFrame, accent, ImageType.Sliced);
        Label(cardBadge.transform, "Text", "TEST AD", 40f, text, new Vector2(260f, 84f), Vector2.Zero);
        var pictureRect = UiParts.Rect("Picture", card.transform, new Vector2(0.5f, 0.5f), new Vector2(360f, 360f), at: new Vector2(0f, half - 420f));
        UiParts.Fill(pictureRect.gameObject, art.Trophy, Color.white).preserveAspect = true;
        picture = pictureRect.transform;
        AdLink(pictureRect.gameObject, 0.985f);
        fullTitle = Label(card.transform, "Title", "", 76f, text, new Vector2(v.cardWidth - 80f, 100f), new Vector2(0f, half - 700f));
        fullKind = Label(card.transform, "Kind", "", 40f, text, new Vector2(v.cardWidth - 100f, 60f), new Vector2(0f, half - 790f));
        fullKind.bold = false;
        fullUnit = Label(card.transform, "Unit", "", 32f, Color.FromHex(v.unitTextColor), new Vector2(v.cardWidth - 100f, 50f), new Vector2(0f, half - 860f));
        fullUnit.bold = false;
        var cta = UiParts.Rect("LearnMore", card.transform, new Vector2(0.5f, 0f), new Vector2(520f, 130f), at: new Vector2(0f, 150f));
        UiParts.Fill(cta.gameObject, art.PlainButtonFrame, Color.FromHex(v.ctaColor), ImageType.Sliced);
        Label(cta.transform, "Text", "Learn more", 52f, text, new Vector2(520f, 130f), Vector2.Zero);
        AdLink(cta.gameObject, null);

        // An interstitial says where the player stands, in the place a video shows its progress.
        var note = Label(card.transform, "Note", "Your game carries on when you close this ad.", 36f, Color.FromHex(v.unitTextColor),
            new Vector2(v.cardWidth - 120f, 60f), new Vector2(0f, 300f - half));
        note.bold = false;
        noteGo = note.gameObject;

        // Progress of a video, between the texts and the call to action.
        var bar = UiParts.Rect("Progress", card.transform, new Vector2(0.5f, 0f), new Vector2(v.cardWidth - 160f, 44f), at: new Vector2(0f, 300f));
        progressGo = bar.gameObject;
        UiParts.Fill(progressGo, art.ProgressFrame, Color.white, ImageType.Sliced);
        var fillRect = UiParts.Stretch("Fill", bar.transform);
        progressFill = UiParts.Fill(fillRect.gameObject, art.ProgressFill, accent, ImageType.Filled);
        progressFill.fillMethod = FillMethod.Horizontal;
        progressText = Label(bar.transform, "Time", "", 32f, text, new Vector2(v.cardWidth - 160f, 44f), new Vector2(0f, 50f));
        progressText.bold = false;

        // The corner controls: the countdown, then the close control in its place; the skip control below the card.
        var corner = new Vector2(v.cardWidth / 2f - 20f, half - 20f);
        var countRect = UiParts.Rect("Countdown", card.transform, new Vector2(0.5f, 0.5f), new Vector2(v.controlSize, v.controlSize), at: corner);
        countdownGo = countRect.gameObject;
        var waitImage = UiParts.Fill(countdownGo, art.PlainButtonRound, Color.FromHex(v.waitColor));
        waitImage.preserveAspect = true;
        // A tap on the countdown is not a click on the ad.
        waitImage.raycastTarget = true;
        countdown = Label(countRect.transform, "Text", "", 56f, text, new Vector2(v.controlSize, v.controlSize), Vector2.Zero);
        var closeRect = UiParts.Rect("Close", card.transform, new Vector2(0.5f, 0.5f), new Vector2(v.controlSize, v.controlSize), at: corner);
        UiParts.Fill(closeRect.gameObject, art.PlainButtonRound, Color.FromHex(v.closeColor)).preserveAspect = true;
        var icon = UiParts.Rect("Icon", closeRect.transform, new Vector2(0.5f, 0.5f), new Vector2(v.controlSize * 0.5f, v.controlSize * 0.5f), at: Vector2.Zero);
        UiParts.Fill(icon.gameObject, art.CloseIcon, Color.white).preserveAspect = true;
        closeButton = closeRect.gameObject.AddComponent<Button>();
        closeButton.onClick = () => shownAd?.Close();
        closeRect.gameObject.SetActive(false);
        var skipRect = UiParts.Rect("Skip", full.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), at: new Vector2(v.cardWidth / 2f - 150f, 40f - half - 90f));
        UiParts.Fill(skipRect.gameObject, art.PlainButtonFrame, Color.FromHex(v.closeColor), ImageType.Sliced);
        Label(skipRect.transform, "Text", "Skip \u203a", 50f, text, new Vector2(300f, 110f), Vector2.Zero);
        skipButton = skipRect.gameObject.AddComponent<Button>();
        skipButton.onClick = () => shownAd?.Skip();
        skipRect.gameObject.SetActive(false);
        fullGo.SetActive(false);
    }

    // A part of the card that opens the advertiser's page; the keyboard's focus ring passes it by, so that
    // keys only ever close or skip the ad.
    private void AdLink(GameObject go, float? pressedScale)
    {
        var link = go.AddComponent<Button>();
        link.onClick = ClickAd;
        if (pressedScale is { } scale)
        {
            // The picture gives a little under the pointer rather than shrinking like a button.
            link.pressedScale = scale;
        }
        go.AddComponent<NoKeyFocus>();
    }

    private static UIText Label(Transform parent, string name, string value, float size, Color color, Vector2 box, Vector2 at)
    {
        var rect = UiParts.Rect(name, parent, new Vector2(0.5f, 0.5f), box, at: at);
        var label = rect.gameObject.AddComponent<UIText>();
        label.text = value;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    private sealed class Holder
    {
        public TestAdView? view;
    }
}
