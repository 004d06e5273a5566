using System.Collections;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>One load of the main scene: the build steps (a frame apart when loading in the background)
/// and the activation.</summary>
internal sealed class MainSceneLoad
{
    private readonly GameContext ctx;
    private readonly GameOptions options;
    private readonly AppValues values;
    private readonly GameObject[] bootRoots;
    private MainSceneObjects? objects;

    public MainSceneLoad(GameContext ctx, GameOptions options, AppValues values)
    {
        this.ctx = ctx;
        this.options = options;
        this.values = values;
        // What exists before the load is the boot scene; its objects not marked to survive go at activation.
        bootRoots = ctx.Scene.Roots.ToArray();
    }

    public MainSceneObjects Objects => objects ?? throw new InvalidOperationException("the main scene is not built yet");

    public IEnumerator Steps()
    {
        var v = values.layout;
        var art = ArtBook.For(ctx);

        var world = UiParts.Child("World", null);
        var canvas = UiParts.Stretch("Canvas", null).gameObject;
        // The registry wakes first: its screen fit places the trays and sizes the camera before anything
        // else reads them.
        var registryGo = UiParts.Child("Registry", world.transform);
        var camGo = UiParts.Child("Main Camera", world.transform);
        camGo.transform.position = new Vector3(v.cameraX, v.cameraY, -10f);
        var camera = camGo.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(v.cameraBackground);
        // The play objects read the camera when they are built.
        ctx.MainCamera = camera;
        yield return null;

        var board = BoardBuilder.Build(ctx, world.transform);
        yield return null;

        var bot = Math.Max(1, (int)MathF.Round(options.TimeScale));
        var play = PlayBuilder.Build(ctx, world.transform, canvas.transform, options.Autoplay, bot,
            board.grid.numberRow, board.grid.numberCol);
        if (play.AutoPlay is { } autoPlay)
        {
            autoPlay.strong = options.StrongBot;
        }
        yield return null;

        var screen = BuildScreen(world.transform, camera, board, play, art);
        // The board's tiles are made now rather than when the registry wakes, in the board's first frame.
        screen.Fix(board.grid.numberRow, board.grid.numberCol);
        BuildBackdrop(world.transform, art);
        var timeCtr = UiParts.Child("TimeCtr", canvas.transform).AddComponent<TimeCtr>();
        var popupRate = RatePopupBuilder.Build(canvas.transform, art);
        var blur = BuildBlur(canvas.transform);
        yield return null;

        var palette = board.values.palette.Select(Color.FromHex).ToArray();
        // The promotion screen is drawn over the game and its popups; only the shell's menus and its cover
        // fade come later.
        if (Orvel_SmartMoreAdsCtr.instance is { } promo)
        {
            var promoScreen = PromoViewBuilder.BuildScreen(canvas.transform, art, promo);
            TestAdView.Current?.DrawUnder(promoScreen);
        }
        TestAdView.Current?.DrawUnder(popupRate.popup);
        var shell = ShellFxBuilder.Build(canvas.transform, palette, world.transform);
        yield return null;

        var registry = registryGo.AddComponent<Orvel_MainObjControl>();
        registry.colorControl = board.colorControl;
        registry.effectCtr = shell.effectCtr;
        registry.pattemCreater = board.pattemCreater;
        registry.nextViewerCtr = board.nextViewerCtr;
        registry.grid = board.grid;
        registry.planeViewCrt = play.PlaneView;
        registry.groundView = play.GroundView;
        registry.scoreCtr = play.ScoreCtr;
        registry.helpCtr = board.helpCtr;
        registry.screenCtr = screen;
        registry.tutorial = play.Tutorial;

        BuildStatistics(canvas.transform, ArtBook.For(ctx), board.colorControl, play.Lost);
        BuildKeyFocus(canvas.transform, ArtBook.For(ctx));

        var controller = canvas.AddComponent<Orvel_MainCanvas>();
        controller.inGameScript = play.InGame;
        controller.lostScript = play.Lost;
        controller.pauseScript = shell.pauseScript;
        controller.popupRate = popupRate;
        popupRate.lostPanel = play.Lost.popup;
        controller.faderScript = shell.fader;
        controller.timeCtr = timeCtr;
        controller.blur = blur;

        GameOverCounter? counter = null;
        if (options.Games is > 0)
        {
            counter = UiParts.Child("GameOverCounter", world.transform).AddComponent<GameOverCounter>();
            counter.games = options.Games.Value;
        }
        objects = new MainSceneObjects(camera, world, canvas, registry, controller, screen, board, play, shell,
            timeCtr, counter);
        yield return null;

        // The work the board's first frame would otherwise do at once, spread over the loading screen's frames:
        // the host copies the scene's pictures to the graphics card a few a frame, and the palette gets the
        // stored look's blocks and then its grey steps, a colour a frame. Whatever the loading time leaves
        // undone is done at first use, as before.
        var seen = new HashSet<Texture2D>();
        foreach (var colour in board.colorControl.sprites)
        {
            if (colour.sprite is { } s && seen.Add(s.texture))
            {
                ctx.PicturesAhead.Enqueue(s.texture);
            }
        }
        // The board's panel in both its pictures, the tiles the intro wave grows, and what the first placement and
        // the first cleared line show (the landing rim, the praise words, the particles): kept out of sight until then.
        foreach (var picture in new[] { screen.panelWithTiles, screen.panelBare, art.TileLight, art.TileDark, art.LandingRim,
            art.PraiseGood, art.PraiseExcellent, art.PraisePerfect, art.ParticleShard, art.ParticleStar, art.ParticleSpark })
        {
            if (picture is not null && seen.Add(picture.texture))
            {
                ctx.PicturesAhead.Enqueue(picture.texture);
            }
        }
        ScenePictures.Collect(world, seen, ctx.PicturesAhead);
        // The game-over screen is first needed at the end of a game, and its rays are a slow upload.
        ScenePictures.Collect(canvas, seen, ctx.PicturesAhead, later: play.Lost.popup);
        ThemeBook.ShowBlocks(ctx, board.colorControl);
        yield return null;
        while (board.colorControl.PrepareGreyColour())
        {
            yield return null;
        }
    }

    /// <summary>Discards the boot scene's objects, wakes the main scene and sets up the first game.</summary>
    public void Activate()
    {
        ActivateScene();
        SetUpFirstGame();
    }

    /// <summary>The activation spread over the frames the loading cover still hides the board in: the scene
    /// wakes (<see cref="ActivateScene"/>) and draws its first frame, its parts start in the next, and the first
    /// game is set up in the one after (<see cref="SettleSteps"/>).</summary>
    public IEnumerator SettleSteps()
    {
        yield return null;
        yield return null;
        SetUpFirstGame();
    }

    private void SetUpFirstGame() => Objects.Controller.Reset(false);

    /// <summary>Discards the boot scene's objects, wakes the main scene under the loading cover and runs its
    /// preload; the first game is not set up yet.</summary>
    public void ActivateScene()
    {
        var o = Objects;
        foreach (var root in bootRoots)
        {
            if (!root.dontDestroyOnLoad && !root.IsDestroyed)
            {
                root.Destroy();
            }
        }
        ctx.MainCamera = o.Camera;
        if (!Orvel_Bootrap.Exists)
        {
            var boot = UiParts.Child("Bootrap", null);
            boot.AddComponent<Orvel_Bootrap>();
            boot.SetActive(true);
        }
        FireBaseController.Links.IsPlaying = () => Orvel_MainState.state is Orvel_MainState.State.Ingame
            or Orvel_MainState.State.GameOver or Orvel_MainState.State.Pause;
        o.World.SetActive(true);
        BuildLoadingCover(o.Canvas.transform);
        o.Canvas.SetActive(true);
        o.Controller.Preload();
    }

    private ScreenCtr BuildScreen(Transform world, Camera camera, BoardObjects board, PlayObjects play, ArtBook art)
    {
        var v = values.layout;
        var cells = UiParts.Child("Cells", world);
        var screen = UiParts.Child("ScreenCtr", world).AddComponent<ScreenCtr>();
        screen.cam = camera;
        screen.orthographicSizeMin = v.orthographicSizeMin;
        screen.distanceEdge = v.distanceEdge;
        screen.BgUnit = Tile("BgUnit", art.TileLight, v.tileSortingOrder);
        screen.BgUnit2 = Tile("BgUnit2", art.TileDark, v.tileSortingOrder);
        screen.parentCell = cells.transform;
        if (world.Find("BoardBackground")?.gameObject.GetComponent<SpriteRenderer>() is { } panel)
        {
            screen.boardPanel = panel;
            screen.panelBare = panel.sprite;
            screen.panelWithTiles = art.BoardPanelWithTiles;
        }
        screen.listPattemTrans = board.trays.Select(t => t.transform).ToList();
        screen.defaultPattemY = board.trays.Length > 0 ? board.trays[0].transform.position.Y : 0f;
        screen.F = v.F;
        screen.topRec = FindRect(play.InGame.transform, "TopBar");
        screen.defaultPattemUIY = screen.topRec?.anchoredPosition.Y ?? 0f;
        screen.FUI = v.FUI;
        screen.waitStep = v.waitStep;
        screen.durationScaleUp = v.durationScaleUp;
        var ease = v.acScale;
        screen.acScale = t => Easing.Evaluate(ease, t);
        screen.landscape = v.landscape;
        var bar = PlayValues.Load().topBar;
        screen.arranged = (landscape, trays) => Arranged(landscape, trays, board, play, bar);
        return screen;
    }

    // The parts of an arrangement the screen fit does not own: the trays, the tutorial's line, the undo button
    // and the banner; null is the arrangement the scene was built with.
    private static void Arranged(LandscapeLayout.Arrangement? landscape, Vector2[] trays, BoardObjects board, PlayObjects play,
        PlayValues.TopBarValues bar)
    {
        for (var i = 0; i < board.trays.Length && i < trays.Length; i++)
        {
            board.trays[i].MoveTo(trays[i], fromSide: landscape is not null);
        }
        var screenWidth = GameContext.Current.Screen.width;
        if (play.InGame.tutorialCaption?.gameObject.GetComponent<ScreenRect>() is { } caption)
        {
            // In the band beside the board, or under the top bar.
            caption.anchoredPosition = landscape is { } a
                ? new Vector2(a.Caption.center.X - screenWidth / 2f, -a.Caption.height / 2f)
                : new Vector2(0f, -bar.height - 40f);
            caption.sizeDelta = new Vector2(landscape is { } b ? b.Caption.width : 1000f, caption.sizeDelta.Y);
        }
        if (play.InGame.undoObj is { } undo)
        {
            // Under the pause button, or (the band being too low for that) beside it.
            undo.transform.localPosition = landscape is null
                ? new Vector3(bar.undoPlace, 0f)
                : new Vector3(bar.pausePlace.X + bar.buttonSize * 1.1f, bar.pausePlace.Y, 0f);
        }
        if (TestAdView.Current is { } ads)
        {
            ads.bannerArea = landscape?.BannerArea;
        }
    }

    private static GameObject Tile(string name, Sprite sprite, int order)
    {
        var tile = GameObject.NewTemplate(name);
        var sr = tile.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return tile;
    }

    private void BuildBackdrop(Transform world, ArtBook art)
    {
        var v = values.layout;
        var go = UiParts.Child("Backdrop", world);
        go.transform.position = new Vector3(v.cameraX, v.cameraY, 0f);
        var picture = art.Background;
        // One world unit wide, so that the scale the fit computes covers the view exactly.
        var sprite = new Sprite(picture.texture, picture.rect, new Vector2(0.5f, 0.5f), picture.rect.width);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = v.backgroundSortingOrder;
        go.AddComponent<BgScale>();
        go.AddComponent<BackdropDrift>();
        // The host shows the same picture across a window wider or taller than the game's.
        if (ctx.MainCamera is { } camera)
        {
            camera.backdrop = sr;
        }
    }

    // The loading screen as it last looked (the title and a full bar over the backdrop), laid over the new
    // game and faded away, so the game fades in from the loading screen instead of cutting to it.
    private void BuildLoadingCover(Transform canvas)
    {
        var v = values.loading;
        var art = ArtBook.For(ctx);
        var root = UiParts.Stretch("LoadingCover", canvas);
        root.transform.SetAsLastSibling();
        UiParts.Fill(root.gameObject, art.Background, Color.white);
        var title = UiParts.Rect("Title", root.transform, new Vector2(0.5f, 0f), new Vector2(v.titleWidth, v.titleHeight), at: new Vector2(0f, v.titleY));
        UiParts.Fill(title.gameObject, art.Title, Color.white).preserveAspect = true;
        var bar = UiParts.Rect("ProgressBar", root.transform, new Vector2(0.5f, 0f), new Vector2(v.barWidth, v.barHeight), at: new Vector2(0f, v.barY));
        UiParts.Fill(bar.gameObject, art.ProgressFrame, Color.white, ImageType.Sliced);
        var fill = UiParts.Stretch("Fill", bar.transform);
        UiParts.Fill(fill.gameObject, art.ProgressFill, Color.FromHex(v.barFillColor), ImageType.Sliced);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        root.gameObject.AddComponent<CoverFade>().group = group;
    }

    // The statistics screen (hidden), opened from the pause menu and the game-over screen.
    private static void BuildStatistics(Transform canvas, ArtBook art, Orvel_ColorControl palette, Orvel_LostScript lost)
    {
        var values = ShellValues.Load().panels;
        var holder = UiParts.Stretch("StatisticsScreen", canvas);
        var root = UiParts.Stretch("Statistics", holder.transform);
        UiParts.Picture(root.gameObject, null, ShellValues.Hex(values.dimColor)).raycastTarget = true;
        var panel = UiParts.Rect("Panel", root.transform, UiParts.Centre, new Vector2(980f, 1660f), at: new Vector2(0f, 70f));
        UiParts.Sliced(panel, art.Panel, Color.white).raycastTarget = true;
        var screen = new StatisticsScreen
        {
            root = root.gameObject,
            panel = panel,
            art = art,
            blocks = () => palette.sprites.Select(d => d.sprite).ToArray(),
            watch = GameRecording.Watch,
        };
        holder.gameObject.AddComponentInstance(screen);
        lost.showStatistics = screen.Open;
        lost.statisticsOpen = () => screen.IsOpen;
    }

    // The keyboard's focus ring, drawn over everything on the canvas; hidden until a key moves the focus.
    private static void BuildKeyFocus(Transform canvas, ArtBook art)
    {
        var ring = UiParts.Child("FocusRing", canvas).AddComponent<ScreenRect>();
        var image = ring.gameObject.AddComponent<Image>();
        image.sprite = art.FocusRing;
        image.type = ImageType.Sliced;
        image.raycastTarget = false;
        ring.gameObject.SetActive(false);
        UiParts.Child("KeyFocus", canvas).AddComponent<KeyFocus>().ring = ring;
    }

    private GameObject BuildBlur(Transform canvas)
    {
        var rect = UiParts.Stretch("Blur", canvas);
        UiParts.Fill(rect.gameObject, null, Color.FromHex(values.layout.blurColor));
        rect.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static ScreenRect? FindRect(Transform t, string name)
    {
        if (t.gameObject.name == name)
        {
            return t.gameObject.GetComponent<ScreenRect>();
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindRect(t.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
