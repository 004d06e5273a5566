using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// Creates and wires the play objects: the in-game display with its top bar, the game-over panel, the
/// score-text and praise-image pools, the drag controller, the placement shadow, the tutorial and, when
/// asked, the automatic player. The caller has entered <paramref name="ctx"/> and wires the returned
/// objects into the registry and the game controller.
/// </summary>
public static class PlayBuilder
{
    /// <summary>
    /// Builds the play objects. World objects go under <paramref name="worldParent"/> (board cell (r, c)
    /// centred on world (c, r)); screen parts under <paramref name="canvas"/>. With
    /// <paramref name="autoplay"/> the automatic player is added with clock factor
    /// <paramref name="timeScale"/>.
    /// </summary>
    public static PlayObjects Build(GameContext ctx, Transform worldParent, Transform canvas,
        bool autoplay = false, int timeScale = 1, int numberRow = 8, int numberCol = 8)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var values = PlayValues.Load();
        var art = ArtBook.For(ctx);

        var bgGrid = BuildBoardBackground(worldParent, art, numberRow, numberCol);
        var inGame = TopBarBuilder.Build(canvas, values.topBar, art, bgGrid);
        var lost = LostPanelBuilder.Build(canvas, values.lost, art);
        var review = ReviewScreen.Build(canvas, art);
        lost.showReview = review.OpenLast;

        var scoreCtr = Child<ScoreCtr>(worldParent, "ScoreCtr");
        ConfigureScore(scoreCtr, values.score, art);

        var ground = Child<GroundView>(worldParent, "GroundView");
        ground.cellTemplate = ShadowCellTemplate(values.shadow, art);

        var plane = Child<PlaneView>(worldParent, "PlaneView");
        plane.scale = values.drag.scale;
        plane.scaleSmall = values.drag.scaleSmall;
        plane.distanceTouch = values.drag.distanceTouch;
        plane.duration = values.drag.duration;
        plane.speedMoveDrop = values.drag.speedMoveDrop;
        plane.camera = ctx.MainCamera;
        plane.blockedTint = PlayValues.ParseColor(values.shadow.blockedTint);

        var tutorial = Child<Tutorial>(worldParent, "Tutorial");
        tutorial.durationMoveUp = values.tutorial.durationMoveUp;
        tutorial.durationMoveDown = values.tutorial.durationMoveDown;
        tutorial.durationScale = values.tutorial.durationScale;
        tutorial.durationMoveShort = values.tutorial.durationMoveShort;
        tutorial.finger = BuildFinger(worldParent, values.tutorial, art);

        var coach = Child<HintCoach>(worldParent, "HintCoach");
        coach.button = inGame.hintObj;
        inGame.hint = coach.Press;
        var relaxed = Child<RelaxedPlay>(worldParent, "RelaxedPlay");
        relaxed.button = inGame.undoObj;
        inGame.undo = () => relaxed.Undo();
        lost.undo = () => relaxed.Undo();
        lost.undoable = () => relaxed.Undoable > 0;

        AutoPlay? bot = null;
        if (autoplay)
        {
            bot = Child<AutoPlay>(worldParent, "AutoPlay");
            bot.timeScale = timeScale;
        }
        else
        {
            // The keyboard and the gamepad play only when the automatic player does not.
            Child<KeyboardPlay>(worldParent, "KeyboardPlay");
            Child<TrayHover>(worldParent, "TrayHover");
        }
        return new PlayObjects(inGame, lost, scoreCtr, plane, ground, tutorial, bot, coach, relaxed);
    }

    // A new object named name under parent, carrying a new T.
    private static T Child<T>(Transform parent, string name)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    private static GameObject BuildBoardBackground(Transform parent, ArtBook art, int rows, int cols)
    {
        var sr = Child<SpriteRenderer>(parent, "BoardBackground");
        var go = sr.gameObject;
        sr.sprite = art.BoardPanel;
        sr.sortingOrder = -10;
        // The panel is drawn for the standard board with its rim; other sizes stretch it. Cells are centred
        // on whole world units, so the board's middle is half a cell short of its size.
        var standard = art.Values.boardCells;
        go.transform.localPosition = new Vector3((cols - 1) / 2f, (rows - 1) / 2f, 0f);
        go.transform.localScale = new Vector3(cols / (float)standard, rows / (float)standard, 1f);
        return go;
    }

    private static void ConfigureScore(ScoreCtr ctr, PlayValues.ScoreValues v, ArtBook art)
    {
        ctr.delay = v.delay;
        ctr.duration = v.duration;
        ctr.startColor = PlayValues.ParseColor(v.startColor);
        ctr.endColor = PlayValues.ParseColor(v.endColor);
        var ease = v.fadeEase;
        ctr.ac = t => Easing.Evaluate(ease, t);
        ctr.praisePop = v.praisePopDuration;
        ctr.praiseGap = v.praiseGap;
        ctr.good = art.PraiseGood;
        ctr.exellent = art.PraiseExcellent;
        ctr.perfect = art.PraisePerfect;

        var text = GameObject.NewTemplate("ScoreText");
        var label = GameObject.NewTemplate("Label");
        label.transform.SetParent(text.transform, false);
        var mesh = label.AddComponent<TextMesh>();
        mesh.characterSize = v.textSize;
        mesh.outlineColor = PlayValues.ParseColor(v.textOutline);
        mesh.sortingOrder = v.textSortingOrder;
        mesh.bold = true;
        ctr.textTemplate = text;

        var image = GameObject.NewTemplate("Praise");
        var sr = image.AddComponent<SpriteRenderer>();
        sr.sortingOrder = v.praiseSortingOrder;
        sr.sprite = art.PraiseGood;
        image.transform.localPosition = ScoreCtr.PraisePlace;
        // One scale for the three words keeps their letters the same size; the widest word takes the
        // authored width.
        var widest = new[] { art.PraiseGood, art.PraiseExcellent, art.PraisePerfect }.Max(p => p.worldSize.X);
        var k = v.praiseWidth / widest;
        image.transform.localScale = new Vector3(k, k, 1f);
        ctr.imageTemplate = image;
    }

    // A translucent copy of the piece's block on the board, and a bright ring drawn above the carried piece
    // so that the landing cells show even where the piece covers them.
    private static GameObject ShadowCellTemplate(PlayValues.ShadowValues v, ArtBook art)
    {
        var cell = GameObject.NewTemplate("ShadowCell");
        var sr = cell.AddComponent<SpriteRenderer>();
        sr.color = Color.white.WithAlpha(v.alpha);
        sr.sortingOrder = v.sortingOrder;
        var rim = new GameObject("Rim");
        rim.transform.SetParent(cell.transform, false);
        var rimRender = rim.AddComponent<SpriteRenderer>();
        rimRender.sprite = art.LandingRim;
        rimRender.color = Color.white.WithAlpha(v.rimAlpha);
        rimRender.sortingOrder = v.rimSortingOrder;
        cell.transform.localScale = new Vector3(v.cellScale, v.cellScale, 1f);
        cell.transform.localPosition = new Vector3(0f, -100f, 0f);
        return cell;
    }

    private static GameObject BuildFinger(Transform parent, PlayValues.TutorialValues v, ArtBook art)
    {
        var go = new GameObject("Finger");
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        // The picture's pivot is its fingertip, so the picture sits on the object's own point: the tip is
        // on the point shown at every scale of the press. The child carries the picture's size, the object
        // the tutorial's press scale.
        var picture = new GameObject("Picture");
        picture.transform.SetParent(go.transform, false);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = art.Finger;
        sr.sortingOrder = v.fingerSortingOrder;
        var k = v.fingerSize / art.Finger.worldSize.X;
        picture.transform.localScale = new Vector3(k, k, 1f);
        go.SetActive(false);
        return go;
    }
}
