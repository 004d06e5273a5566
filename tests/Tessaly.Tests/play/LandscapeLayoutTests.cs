using System.Numerics;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Tests.Play;

/// <summary>The game on screens of a window's shape: a wide one gets the board beside the trays, as tall as the
/// band of the top bar leaves room for; a tall one keeps the arrangement it was built with.</summary>
public sealed class LandscapeLayoutTests
{
    // The game's screens (1920 high, the window's shape) of a 1280 x 720, a 1366 x 768, a 1280 x 1024 and a
    // square window: on the narrower ones the board is made smaller so that the tray column fits beside it.
    public static TheoryData<int, int, float> Screens => new()
    {
        { 3413, 1920, 0.8f },
        { 3415, 1920, 0.8f },
        { 2400, 1920, 0.65f },
        { 1921, 1920, 0.55f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_board_takes_its_share_of_the_height_and_no_parts_overlap(int width, int height, float share)
    {
        using var rig = new GameRig().Playable();
        Reshape(rig, width, height);
        var board = BoardRect(rig);
        Assert.True(board.height / height >= share, $"the board is {board.height / height:P1} of the screen's height");
        var parts = new List<(string name, Rect rect)> { ("board", board) };
        for (var i = 0; i < 3; i++)
        {
            var tray = rig.Tray(i).Position;
            var touch = rig.Tray(i).gameObject.GetComponent<TouchArea>()!.size;
            parts.Add(($"tray {i}", WorldRect(rig, tray - touch / 2f, tray + touch / 2f)));
        }
        var inGame = rig.Play.InGame;
        foreach (var (name, part) in new[] { ("score", inGame.scoreObj), ("best", inGame.bestScoreObj), ("pause", inGame.pauseObj),
            ("hint", inGame.hintObj), ("undo", inGame.undoObj), ("caption", inGame.tutorialCaption?.gameObject) })
        {
            parts.Add((name, part!.GetComponent<ScreenRect>()!.ScreenBounds));
        }
        // The banner stands at the bottom of its room, at most a strip's height.
        var banner = rig.Screen.Current!.BannerArea;
        Assert.True(banner.width >= 300f, $"the banner has {banner.width} pixels of room");
        parts.Add(("banner", banner with { height = 150f }));
        var screen = new Rect(0f, 0f, width, height);
        foreach (var (name, rect) in parts)
        {
            Assert.True(Inside(rect, screen), $"the {name} ({rect}) runs off the {width} x {height} screen");
        }
        // The score's box is wide, and the best and the buttons sit in its ends as they always have; the rest keep apart.
        var apart = parts.SelectMany((a, i) => parts.Skip(i + 1).Select(b => (a, b)))
            .Where(p => !(p.a.name == "score" && p.b.name is "best" or "hint" or "pause" or "undo"))
            .Where(p => Overlap(p.a.rect, p.b.rect));
        var overlaps = string.Join("; ", apart.Select(p => $"{p.a.name} {p.a.rect} and {p.b.name} {p.b.rect}"));
        Assert.True(overlaps.Length == 0, overlaps);
    }

    // A window resized from tall to wide and back: in between the pieces move with their trays and can be dropped
    // where the pointer says; back in the tall shape everything is where the scene was built.
    [Fact]
    public void Resizing_moves_the_pieces_with_their_trays_and_the_tall_shape_comes_back_exactly()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, Types.I1, Types.O1);
        var built = Places(rig);

        Reshape(rig, 3413, 1920);
        var wide = Places(rig);
        Assert.NotEqual(built.camera, wide.camera);
        for (var i = 0; i < 3; i++)
        {
            var tray = rig.Tray(i);
            Assert.All(tray.listBlock.Select((b, k) => b.Position - (tray.Position + tray.listBlockLocalPos[k])),
                d => Assert.True(d.Length() < 1e-4f, $"a block of tray {i} stayed behind"));
        }
        rig.DropOn(1, 5, 2);
        rig.Seconds(0.5);
        Assert.NotNull(rig.Grid.grid[5, 2]);
        Assert.NotNull(rig.Grid.grid[5, 4]);

        Reshape(rig, 1080, 1920);
        Assert.Equal(built, Places(rig));
        rig.DropOn(0, 0, 7);
        rig.Seconds(0.5);
        Assert.NotNull(rig.Grid.grid[0, 7]);
    }

    // The board of a wide screen reaches down close to its edge, and the pointer cannot go past it: some height
    // of the pointer inside the screen holds a single block over a bottom-row cell, and it lands there.
    [Theory]
    [InlineData(3413)]
    [InlineData(2400)]
    public void The_bottom_row_is_in_reach_of_the_pointer(int width)
    {
        using var rig = new GameRig().Playable();
        Reshape(rig, width, 1920);
        rig.Deal(Types.O0, null, null);
        rig.PickUp(0);
        var x = rig.Screen2(new Vector2(3f, 0f)).X;
        rig.Host.PointerMove(new Vector2(x, 0f));
        rig.Seconds(rig.Plane.duration + 0.05);
        var y = 0f;
        while (!(rig.Plane.groundAcepted && rig.Plane.cellAcepted.R == 0) && y < 600f)
        {
            y += 8f;
            rig.Host.PointerMove(new Vector2(x, y));
            rig.Seconds(1.0 / 60.0);
        }
        rig.Host.PointerUp(new Vector2(x, y));
        rig.Seconds(0.5);
        Assert.NotNull(rig.Grid.grid[0, 3]);
    }

    // On a wide screen a new deal slides in from the right, each piece along its own tray's row, never over the
    // board or another tray: also for a scene that was built while the screen was wide.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deal_slides_in_beside_the_board_along_each_trays_row(bool builtWide)
    {
        using var rig = builtWide
            ? new GameRig(stored: _ => (GameContext.Current.Screen.width, GameContext.Current.Screen.height) = (3413, 1920)).Playable()
            : new GameRig().Playable();
        Reshape(rig, 3413, 1920);
        var boardRight = BoardRect(rig).xMax;
        rig.Board.nextViewerCtr.SetAllBlock();
        for (var i = 0; i < 3; i++)
        {
            var tray = rig.Tray(i);
            tray.SetPattem(rig.Board.pattemCreater.CreatePattem(Types.I1, tray.Position, tray.scale), Types.I1, false);
        }
        var frames = 0;
        while (Enumerable.Range(0, 3).Any(i => rig.Tray(i).isMoving) && frames++ < 120)
        {
            for (var i = 0; i < 3; i++)
            {
                var tray = rig.Tray(i);
                foreach (var block in tray.listBlock)
                {
                    Assert.InRange(block.Position.Y, tray.Position.Y - 1.3f, tray.Position.Y + 1.3f);
                    Assert.True(rig.Screen2(block.Position).X > boardRight, $"a block of tray {i} slid over the board");
                }
            }
            rig.Seconds(1.0 / 60.0);
        }
        Assert.InRange(frames, 2, 119);
    }

    // A window already wide while the game loads (a tiling desktop): the same arrangement as a window widened
    // later, and the same tall one when it is made tall.
    [Fact]
    public void A_scene_built_on_a_wide_screen_arranges_as_one_widened_later()
    {
        var (tallPlaces, widened) = TallThenWide();

        using var wide = new GameRig(stored: _ => (GameContext.Current.Screen.width, GameContext.Current.Screen.height) = (3413, 1920)).Playable();
        Assert.Equal(widened, Places(wide));
        Reshape(wide, 1080, 1920);
        Assert.Equal(tallPlaces, Places(wide));
    }

    private static ((Vector3, float, Vector2, Vector2, Vector2, Vector2, Vector2, Vector3) tall, (Vector3, float, Vector2, Vector2, Vector2, Vector2, Vector2, Vector3) wide) TallThenWide()
    {
        using var rig = new GameRig().Playable();
        var tall = Places(rig);
        Reshape(rig, 3413, 1920);
        return (tall, Places(rig));
    }

    private static void Reshape(GameRig rig, int width, int height)
    {
        (rig.Context.Screen.width, rig.Context.Screen.height) = (width, height);
        rig.Seconds(0.1);
    }

    private static (Vector3 camera, float size, Vector2 tray0, Vector2 tray1, Vector2 tray2, Vector2 bar, Vector2 caption, Vector3 undo) Places(GameRig rig)
    {
        var inGame = rig.Play.InGame;
        return (rig.Camera.transform.position, rig.Camera.orthographicSize, rig.Tray(0).Position, rig.Tray(1).Position,
            rig.Tray(2).Position, inGame.scoreObj!.transform.parent!.gameObject.GetComponent<ScreenRect>()!.anchoredPosition,
            inGame.tutorialCaption!.gameObject.GetComponent<ScreenRect>()!.anchoredPosition, inGame.undoObj!.transform.localPosition);
    }

    private static Rect BoardRect(GameRig rig)
    {
        var panel = rig.Screen.boardPanel!;
        var size = panel.sprite!.worldSize * new Vector2(panel.transform.localScale.X, panel.transform.localScale.Y);
        var at = new Vector2(panel.transform.position.X, panel.transform.position.Y);
        return WorldRect(rig, at - size / 2f, at + size / 2f);
    }

    private static Rect WorldRect(GameRig rig, Vector2 low, Vector2 high)
    {
        var a = rig.Screen2(low);
        var b = rig.Screen2(high);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static bool Inside(Rect r, Rect outer) =>
        r.x >= outer.x - 0.5f && r.y >= outer.y - 0.5f && r.xMax <= outer.xMax + 0.5f && r.yMax <= outer.yMax + 0.5f;

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
