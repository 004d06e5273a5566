/*
 * Checks how the screen controller fits the camera, trays and top bar to a screen's shape, lays
 * the board's tiles and plays the intro wave. Build makes a small scene inside the test's own
 * GameContext; a test then calls Fix to size the view and lay the grid, and after it StartAnim to
 * grow the tiles of that grid. Timed tests put a HeadlessHost on the same context and step it.
 * Tiles are addressed column by column, as row + column * rows.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.Layout;

public sealed class ScreenCtrTests : IDisposable
{
    private const float SizeMin = 5f;
    private const float Edge = 1f;
    private const float TrayY = -2.5f;
    private const float F = 2f;
    private const float TopY = -100f;
    private const float FUI = 300f;

    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own context. The constructor
    /// enters it, and Dispose leaves the scope before the context itself goes.
    /// </summary>
    private readonly GameContext ctx = new();
    private readonly GameContext.Scope scope;

    public ScreenCtrTests() => scope = ctx.Enter();

    public void Dispose()
    {
        scope.Dispose();
        ctx.Dispose();
    }

    private (ScreenCtr screen, Transform[] trays, ScreenRect top) Build(int width, int height)
    {
        ctx.Screen.width = width;
        ctx.Screen.height = height;
        var camGo = new GameObject("camera");
        var cam = camGo.AddComponent<Camera>();
        var light = GameObject.NewTemplate("light");
        var dark = GameObject.NewTemplate("dark");
        var cells = new GameObject("cells");
        // The cell parent stands off the origin, while the tiles are expected at world (c - 0.5, r
        // - 0.5); a placement relative to the parent would show as a shift of (0.25, 0.5).
        cells.transform.position = new Vector3(0.25f, 0.5f, 0f);
        var trays = Enumerable.Range(0, 3).Select(i =>
        {
            var t = new GameObject($"tray{i}").transform;
            t.position = new Vector3(1.5f + 2.5f * i, TrayY, 0f);
            return t;
        }).ToArray();
        var top = new GameObject("top").AddComponent<ScreenRect>();
        top.anchoredPosition = new Vector2(0f, TopY);
        var go = new GameObject("screen");
        // The controller is added while its object is inactive, so its fields are filled before
        // SetActive(true) brings it to life.
        go.SetActive(false);
        var screen = go.AddComponent<ScreenCtr>();
        screen.cam = cam;
        screen.orthographicSizeMin = SizeMin;
        screen.distanceEdge = Edge;
        screen.BgUnit = light;
        screen.BgUnit2 = dark;
        screen.parentCell = cells.transform;
        screen.listPattemTrans = trays.ToList();
        screen.defaultPattemY = TrayY;
        screen.F = F;
        screen.topRec = top;
        screen.defaultPattemUIY = TopY;
        screen.FUI = FUI;
        screen.waitStep = 0.05f;
        screen.durationScaleUp = 0.3f;
        go.SetActive(true);
        return (screen, trays, top);
    }

    /// <summary>
    /// The width fit is (Edge + 8) / (2 * width / height): 9 / 1.125 = 8 for 1080 by 1920, and 9 /
    /// 1.5 + 0.6 = 6.6 for 1536 by 2048. A ratio of 1500 / 1000 = 1.5 lies under 1.505 and gets the
    /// 0.6; 1510 / 1000 = 1.51 does not.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // width, height, camera size, extra height ratio beyond 16:9
        { 1080, 1920, (Edge + 8) / (2f * 1080f / 1920f), 0f },
        { 1080, 2340, (Edge + 8) / (2f * 1080f / 2340f), 2340f / 1080f - 16f / 9f },
        // Tablet, flatter than 3:2: the width fit plus 0.6.
        { 1536, 2048, (Edge + 8) / (2f * 1536f / 2048f) + 0.6f, 0f },
        // A square screen: the width fit falls below the minimum, which wins, plus 0.6. (Wider screens get the
        // landscape arrangement, LandscapeLayoutTests.)
        { 1080, 1080, SizeMin + 0.6f, 0f },
        // Exactly 3:2 is not flatter than the 1.505 threshold.
        { 1000, 1500, (Edge + 8) / (2f * 1000f / 1500f) + 0.6f, 0f },
        { 1000, 1510, (Edge + 8) / (2f * 1000f / 1510f), 0f },
    };

    /// <summary>
    /// For 1080 by 2340 the extra ratio is 2.1667 - 1.7778 = 0.3889, so the trays drop by 0.3889 *
    /// 2 to -3.278 and the top bar by 0.3889 * 300 to -216.667. In the other rows extra is 0 and
    /// both keep their heights.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Fix_sizes_the_camera_and_moves_trays_and_top_bar_only_on_tall_screens(
        int width, int height, float size, float extra)
    {
        var (screen, trays, top) = Build(width, height);

        screen.Fix(8, 8);

        Assert.Equal(size, screen.cam.orthographicSize, 4);
        Assert.Equal(height / (float)width, screen.currentScren, 5);
        foreach (var tray in trays)
        {
            Assert.Equal(TrayY - extra * F, tray.position.Y, 4);
        }
        Assert.Equal(new[] { 1.5f, 4f, 6.5f }, trays.Select(t => t.position.X));
        Assert.Equal(TopY - extra * FUI, top.anchoredPosition.Y, 3);
        Assert.Equal(0f, top.anchoredPosition.X);
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void Fix_lays_the_tiles_by_the_parity_rule_at_the_cell_corners(int rows, int cols)
    {
        var (screen, _, _) = Build(1080, 1920);

        screen.Fix(rows, cols);

        Assert.Equal(rows * cols, screen.grid.Length);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var tile = screen.grid[r + c * rows];
                // With 8 or 4 columns the factor cols + 1 is odd, so the colour follows r + c, a
                // checkerboard. With 3 columns it is 4, so just c matters and each column has one
                // colour.
                var expected = (r * (cols + 1) + c) % 2 == 0 ? "light" : "dark";
                Assert.Equal(expected, TemplateOf(screen, tile));
                Assert.Equal(new Vector3(c - 0.5f, r - 0.5f, 0f), tile.transform.position);
                Assert.Same(screen.parentCell, tile.transform.parent);
            }
        }
    }

    /// <summary>
    /// With 8 columns the parity is that of 9r + c: (0,0) gives 0, (0,1) gives 1, (1,0) gives 9 and
    /// (1,1) gives 10.
    /// </summary>
    [Fact]
    public void Eight_columns_give_a_checkerboard_and_an_odd_count_of_columns_plus_one_gives_stripes()
    {
        var (screen, _, _) = Build(1080, 1920);
        screen.Fix(8, 8);
        var kind = (int r, int c) => TemplateOf(screen, screen.grid[r + c * 8]);
        Assert.Equal("light", kind(0, 0));
        Assert.NotEqual(kind(0, 0), kind(0, 1));
        Assert.NotEqual(kind(0, 0), kind(1, 0));
        Assert.Equal(kind(0, 0), kind(1, 1));
    }

    [Fact]
    public void The_intro_wave_grows_one_diagonal_per_step_and_ends_at_full_size()
    {
        var (screen, _, _) = Build(1080, 1920);
        screen.Fix(8, 8);
        // Steps of 1/64 s add up exactly, so each 1/16 s wait lasts four frames.
        var host = new HeadlessHost(ctx, 1.0 / 64);
        screen.waitStep = 1f / 16f;
        // The curve gives 1.5 at t = 1, so a final scale of exactly one shows that the end size is
        // set apart from the curve.
        screen.acScale = t => 1.5f * t;

        screen.StartAnim();

        Assert.True(screen.gridMoving);
        // Tile 0 is left out because it alone forms diagonal 0, which starts at once.
        Assert.All(screen.grid.Where((_, i) => i != 0), t => Assert.Equal(Vector3.Zero, t.transform.localScale));
        host.Step(2);
        // Diagonal 1 (tiles (0,1) and (1,0)) has not begun; diagonal 0 grows.
        Assert.Equal(Vector3.Zero, screen.grid[0 + 8 * 1].transform.localScale);
        Assert.True(screen.grid[0].transform.localScale.X > 0f);
        // Seven frames will then have run, 7/64 s: diagonal 1 began at 4/64 s, while diagonal 2,
        // with tile (1,1), waits until 8/64 s.
        host.Step(5);
        Assert.True(screen.grid[0 + 8 * 1].transform.localScale.X > 0f);
        Assert.True(screen.grid[1].transform.localScale.X > 0f);
        Assert.Equal(Vector3.Zero, screen.grid[1 + 8 * 1].transform.localScale);

        // 15 diagonals of 1/16 s each; the last tile then grows for 0.3 s.
        host.StepUntil(() => !screen.gridMoving, 200);
        Assert.Equal(15.0 / 16.0, ctx.Time.Time, 6);
        // gridMoving ends with the last wait, not with the last growth: tile 63 began at 14/16 s
        // and is about 1/16 s into its 0.3 s.
        Assert.NotEqual(Vector3.One, screen.grid[63].transform.localScale);
        host.StepSeconds(0.35);
        Assert.All(screen.grid, t => Assert.Equal(Vector3.One, t.transform.localScale));
    }

    [Fact]
    public void Standing_tiles_are_drawn_painted_into_the_panel_and_moving_ones_on_their_own()
    {
        var (screen, _, _) = Build(1080, 1920);
        var pixel = new Texture2D(1, 1);
        // Both sprites share one texture, so Assert.Same tells them apart by reference, not by
        // looks.
        var bare = Sprite.Create(pixel, 1f);
        var painted = Sprite.Create(pixel, 1f);
        screen.boardPanel = new GameObject("panel").AddComponent<SpriteRenderer>();
        screen.boardPanel.sprite = bare;
        screen.panelBare = bare;
        screen.panelWithTiles = painted;
        var host = new HeadlessHost(ctx, 1.0 / 64);

        screen.Fix(8, 8);
        Assert.Same(painted, screen.boardPanel.sprite);
        Assert.False(screen.parentCell.gameObject.activeSelf);

        screen.StartAnim();
        Assert.Same(bare, screen.boardPanel.sprite);
        Assert.True(screen.parentCell.gameObject.activeSelf);
        host.StepUntil(() => !screen.gridMoving, 200);
        // The last diagonal still grows on its own.
        Assert.True(screen.parentCell.gameObject.activeSelf);
        host.StepSeconds(screen.durationScaleUp + 0.05);
        Assert.All(screen.grid, t => Assert.Equal(Vector3.One, t.transform.localScale));
        Assert.Same(painted, screen.boardPanel.sprite);
        Assert.False(screen.parentCell.gameObject.activeSelf);

        // Another board than the standard square keeps its tiles apart.
        screen.parentCell.gameObject.SetActive(true);
        screen.boardPanel.sprite = bare;
        // The bare panel and the visible tiles are set by hand first, since the 8 by 8 board left
        // the opposite; Fix must leave them as they are.
        screen.Fix(6, 8);
        Assert.Same(bare, screen.boardPanel.sprite);
        Assert.True(screen.parentCell.gameObject.activeSelf);
    }

    [Fact]
    public void The_growth_curve_may_overshoot_while_a_tile_grows()
    {
        var (screen, _, _) = Build(1080, 1920);
        screen.Fix(8, 8);
        var host = new HeadlessHost(ctx, 0.01);
        // The curve climbs to 1.4 at t = 0.5 and falls back to 1.4 - 0.8 * 0.5 = 1 at t = 1. It is
        // above 1.2 from about t = 0.43 to 0.75, some nine frames of 0.01 s in a growth of 0.3 s,
        // so the peak cannot slip between two frames.
        screen.acScale = t => t < 0.5f ? 2f * t * 1.4f : 1.4f - 0.8f * (t - 0.5f);
        screen.StartAnim();
        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            peak = MathF.Max(peak, screen.grid[0].transform.localScale.X);
        }
        Assert.True(peak > 1.2f);
        Assert.Equal(Vector3.One, screen.grid[0].transform.localScale);
    }

    /// <summary>
    /// Relies on a tile's name starting with its template's name, up to the first space; a name
    /// without a space is taken whole.
    /// </summary>
    private static string TemplateOf(ScreenCtr screen, GameObject tile) => tile.name.Split(' ')[0];
}
