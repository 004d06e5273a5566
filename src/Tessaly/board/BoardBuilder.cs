using System.Numerics;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// Makes the board engine's objects with their designer values and wires them to one another: the
/// board, the block factory with its block template, the palette with its block pictures, the
/// screen-wide grey filter, the tray controller with three trays (each taking presses) and the hint.
/// </summary>
/// <remarks>
/// Everything is built under one root that stays inactive until the wiring is done, so every
/// component wakes with its fields set. The registry (<see cref="Orvel_MainObjControl"/>) is not set
/// here: the scene builder stores the returned components in it before the game controller's preload.
/// </remarks>
public static class BoardBuilder
{
    /// <summary>The names of the objects made, for look-ups in the scene.</summary>
    public const string RootName = "Board";

    /// <summary>Builds the board engine from the embedded designer values and pattern table.</summary>
    public static BoardObjects Build(GameContext ctx, Transform? parent) =>
        Build(ctx, parent, BoardValues.Load(), PattemTableLoader.LoadEmbedded());

    /// <summary>Builds the board engine from the given values and table.</summary>
    public static BoardObjects Build(GameContext ctx, Transform? parent, BoardValues values, PattemTableObj table)
    {
        using var _ = ctx.Enter();
        var root = new GameObject(RootName);
        root.SetActive(false);
        if (parent is not null)
        {
            root.transform.SetParent(parent, false);
        }

        var palette = MakePalette(values);
        var shadowSprite = Sprite.Create(BlockArt.DrawShadow(values.art.blockPixels, values.art), values.art.blockPixels);

        var colorObject = Child(root, "ColorControl");
        var colorControl = colorObject.AddComponent<Orvel_ColorControl>();
        colorControl.sprites = palette;
        colorControl.preload = values.preload;
        var colorController = colorObject.AddComponent<Orvel_ColorController>();
        colorController.durationGray = values.colorControllerDuration;
        colorController.maxGray = values.colorControllerMaxGray;

        var blocks = Child(root, "Blocks");
        var factory = Child(root, "PattemCreater").AddComponent<PattemCreater>();
        factory.pattemDataSave = table;
        factory.cubeTemplate = MakeCubeTemplate(values, palette[0], shadowSprite);
        factory.cubeParent = blocks.transform;

        var grid = Child(root, "Grid").AddComponent<Orvel_Grid>();
        grid.numberRow = values.numberRow;
        grid.numberCol = values.numberCol;
        grid.waitDelete = values.waitDelete;
        grid.waitPerUnit = values.waitPerUnit;
        grid.durationGray = values.durationGray;
        grid.waitUnit = values.waitUnit;
        grid.fullGray = values.fullGray;
        grid.halfGray = values.halfGray;
        grid.nonGray = values.nonGray;
        grid.pattemCreater = factory;
        grid.colorCtr = colorControl;

        var trayRoot = Child(root, "Trays");
        var controller = trayRoot.AddComponent<Orvel_NextViewerControl>();
        controller.pattemTableObj = table;
        var trays = new Orvel_NextViewer[values.trays.Length];
        for (var i = 0; i < trays.Length; i++)
        {
            trays[i] = MakeTray(trayRoot, i, values);
        }

        controller.listView = trays;

        var help = Child(root, "Hint").AddComponent<ShowHelpCtr>();
        help.markerTemplate = MakeMarkerTemplate(values);
        help.markerParent = help.transform;

        root.SetActive(true);
        return new BoardObjects
        {
            root = root,
            grid = grid,
            pattemCreater = factory,
            colorControl = colorControl,
            colorController = colorController,
            nextViewerCtr = controller,
            trays = trays,
            helpCtr = help,
            pattemTable = table,
            values = values,
        };
    }

    /// <summary>One bevelled block picture per palette colour; entry i has ID i.</summary>
    public static SpriteData[] MakePalette(BoardValues values)
    {
        var size = values.art.blockPixels;
        var palette = new SpriteData[values.palette.Length];
        for (var i = 0; i < palette.Length; i++)
        {
            var tex = BlockArt.DrawBlock(Color.FromHex(values.palette[i]), size, values.art);
            tex.name = $"block {i}";
            var sprite = Sprite.Create(tex, size);
            sprite.name = $"block {i}";
            palette[i] = new SpriteData(sprite, i);
        }

        return palette;
    }

    private static GameObject MakeCubeTemplate(BoardValues values, SpriteData first, Sprite shadowSprite)
    {
        var template = GameObject.NewTemplate("Cube");
        var render = template.AddComponent<SpriteRenderer>();
        render.sprite = first.sprite;

        var shadow = GameObject.NewTemplate("shadow");
        shadow.transform.SetParent(template.transform, false);
        var art = values.art;
        shadow.transform.localPosition = new Vector3(art.shadowOffset[0], art.shadowOffset[1], 0f);
        shadow.transform.localScale = new Vector3(art.shadowScale, art.shadowScale, 1f);
        var shadowRender = shadow.AddComponent<SpriteRenderer>();
        shadowRender.sprite = shadowSprite;
        shadowRender.color = Color.white.WithAlpha(art.shadowAlpha);
        shadowRender.sortingOrder = -1;
        shadow.SetActive(false);

        var cube = template.AddComponent<Orvel_CubeUnit>();
        cube.render = render;
        cube.shadow = shadow;
        cube.myData = first;
        cube.durationDrop = values.durationDrop;
        cube.targetScale = values.targetScale;
        cube.durationScaleEffect = values.durationScaleEffect;
        cube.shadowAlpha = art.shadowAlpha;
        return template;
    }

    private static GameObject MakeMarkerTemplate(BoardValues values)
    {
        var template = GameObject.NewTemplate("HintMarker");
        var render = template.AddComponent<SpriteRenderer>();
        render.sprite = ArtBook.Current.HintMarker;
        render.color = Color.FromHex(values.hintColor);
        render.sortingOrder = 1;
        return template;
    }

    private static Orvel_NextViewer MakeTray(GameObject parent, int index, BoardValues values)
    {
        var spot = values.trays[index];
        var go = Child(parent, $"Tray{index}");
        go.transform.localPosition = new Vector3(spot.Position, 0f);
        var tray = go.AddComponent<Orvel_NextViewer>();
        tray.index = index;
        tray.scale = values.trayScale;
        tray.durationLight = values.durationLight;
        tray.durationIn = values.durationIn;
        tray.duration = values.duration;
        tray.ac1 = Curve(values.ac1);
        tray.ac2 = Curve(values.ac2);
        tray.startPos1 = spot.StartPos1;
        tray.startPos2 = spot.StartPos2;

        var touch = go.AddComponent<TouchArea>();
        touch.size = new Vector2(values.trayTouchSize[0], values.trayTouchSize[1]);
        touch.onDown = tray.OnMouseDown;
        touch.canPress = tray.CanTake;
        return tray;
    }

    private static Func<float, float> Curve(Ease ease) => t => Easing.Evaluate(ease, t);

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
