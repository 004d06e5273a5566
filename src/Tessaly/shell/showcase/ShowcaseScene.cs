/*
 * Builds a scene around the real board objects in one pass: values, camera, backdrop, board,
 * panel, tiles, registry and texts. One world unit is one cell, and cell (row, col) is centred on
 * x = col, y = row, so the panel and tiles line up with the blocks that ShowcaseDirector lays out
 * later. Nothing is dealt or animated here: the director, created last, does that from its Start
 * with the board and values handed to it.
 */
using System.Numerics;

namespace Tessaly.Shell;

/// <summary>
/// A scene that shows the board off while the real main scene is built: the 8 × 8 board with blocks of every
/// palette colour, three pieces dealt into the trays below it and a grey-out that runs over the board again
/// and again. The board objects are the real ones, made by <see cref="BoardBuilder"/>.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Builds the showcase into <paramref name="ctx"/>'s scene; the caller has entered the context.</summary>
    public static void Build(GameContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var values = ShowcaseValues.Load();
        var centre = new Vector3(values.cameraCentre[0], values.cameraCentre[1], -10f);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = centre;
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = values.cameraSize;
        camera.backgroundColor = Color.FromHex(values.backgroundBottom);
        ctx.MainCamera = camera;

        var viewHeight = 2f * values.cameraSize;
        var viewWidth = viewHeight * camera.aspect;
        // At 1 pixel per unit the 4 × 256 gradient is 4 by 256 units, hence the divisors in the
        // scale below. The extra 2% lets it overlap the view's edges: a camera size of 8.2 gives a
        // view 16.4 high and a backdrop about 16.73 high.
        var backdrop = Picture("Backdrop", ShowcaseArt.Gradient(Color.FromHex(values.backgroundTop), Color.FromHex(values.backgroundBottom)), -100, 1f);
        backdrop.transform.position = centre with { Z = 0f };
        backdrop.transform.localScale = new Vector3(viewWidth / 4f * 1.02f, viewHeight / 256f * 1.02f, 1f);

        var boardObjects = BoardBuilder.Build(ctx, null);
        var grid = boardObjects.grid;
        // Cells are centred on whole coordinates, so 8 columns run from 0 to 7 and their middle is
        // 3.5, not 4.
        var middle = new Vector3((grid.numberCol - 1) / 2f, (grid.numberRow - 1) / 2f, 0f);

        var panel = Picture("BoardPanel", ShowcaseArt.RoundedSquare(256, 0f, values.panelRadius, "showcase panel"), -50, 256f);
        panel.transform.position = middle;
        // The picture is 256 pixels at 256 per unit, one unit square, so the scale is the panel's
        // size in cells: 8 + 2 × 0.22 = 8.44.
        panel.transform.localScale = new Vector3(grid.numberCol + 2f * values.panelMargin, grid.numberRow + 2f * values.panelMargin, 1f);
        panel.GetComponent<SpriteRenderer>()!.color = Color.FromHex(values.panelColor);

        // One texture and sprite serve all the tiles. At 64 pixels per unit it fills one cell, and
        // an inset of 0.05 on each side leaves a gap of 0.1 between neighbours.
        var tile = Sprite.Create(ShowcaseArt.RoundedSquare(64, values.tileInset, values.tileRadius, "showcase tile"), 64f);
        var tiles = new GameObject("Tiles");
        var tileColor = Color.FromHex(values.tileColor);
        for (var row = 0; row < grid.numberRow; row++)
        {
            for (var col = 0; col < grid.numberCol; col++)
            {
                var t = new GameObject($"Tile {row},{col}");
                t.transform.SetParent(tiles.transform, false);
                t.transform.localPosition = new Vector3(col, row, 0f);
                var r = t.AddComponent<SpriteRenderer>();
                r.sprite = tile;
                r.color = tileColor;
                // Above the panel (-50), which is itself above the backdrop (-100).
                r.sortingOrder = -40;
            }
        }

        var registryObject = new GameObject("Registry");
        // Kept inactive while the fields are filled, so the registry's behaviour does not wake
        // before its references are set.
        registryObject.SetActive(false);
        var registry = registryObject.AddComponent<Orvel_MainObjControl>();
        registry.colorControl = boardObjects.colorControl;
        registry.pattemCreater = boardObjects.pattemCreater;
        registry.nextViewerCtr = boardObjects.nextViewerCtr;
        registry.grid = grid;
        registry.helpCtr = boardObjects.helpCtr;
        registryObject.SetActive(true);

        BuildTexts(values);

        // Board and values must be set before the director's Start runs, because Start returns at
        // once when board is null.
        var director = new GameObject("Showcase").AddComponent<ShowcaseDirector>();
        director.board = boardObjects;
        director.values = values;
    }

    private static GameObject Picture(string name, Texture2D texture, int order, float pixelsPerUnit)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(texture, pixelsPerUnit);
        r.sortingOrder = order;
        return go;
    }

    private static void BuildTexts(ShowcaseValues values)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<ScreenRect>().Stretch();
        var shadow = Color.FromHex(values.shadowColor);
        Text(canvas, "Title", values.title, values.titleSize, Color.FromHex(values.titleColor), shadow, -190f);
        Text(canvas, "Caption", values.caption, values.captionSize, Color.FromHex(values.captionColor), shadow, -300f);
    }

    /// <summary>
    /// Anchored to the canvas's top centre, so a negative fromTop moves the label down. The box is
    /// 1.4 times the font size high: a title of 112 at -190 ends about 268 below the top, and a
    /// caption of 44 at -300 begins about 269 below it.
    /// </summary>
    private static void Text(GameObject canvas, string name, string text, float size, Color color, Color shadow, float fromTop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        var rect = go.AddComponent<ScreenRect>();
        rect.anchorMin = new Vector2(0.5f, 1f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, fromTop);
        rect.sizeDelta = new Vector2(1000f, size * 1.4f);
        var label = go.AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.shadowColor = shadow;
    }
}
