using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Fits the view to the board and the screen's shape (<see cref="Fix"/>), builds the board's background
/// of cell tiles, and plays the intro wave in which the tiles grow diagonal by diagonal
/// (<see cref="StartAnim"/>). One board cell is one world unit; the camera size is half the visible
/// height. The screen may change its shape while the game runs (a window resized): a screen wider than tall
/// gets the <see cref="landscape"/> arrangement, and a tall one the arrangement the scene was built with,
/// each from the frame after the change; <see cref="arranged"/> moves the parts this class does not own.
/// </summary>
public sealed partial class ScreenCtr : Behaviour
{
    /// <summary>Screens flatter than this height / width ratio get <see cref="WideScreenExtraSize"/>.</summary>
    public const float WideScreenRatio = 1.505f;

    /// <summary>Extra camera size on wide screens.</summary>
    public const float WideScreenExtraSize = 0.6f;

    /// <summary>The intro wave covers the tiles of an 8 × 8 board.</summary>
    public const int WaveSide = 8;

    public Camera cam = null!;
    public float orthographicSizeMin;
    public float distanceEdge;

    public GameObject BgUnit = null!;
    public GameObject BgUnit2 = null!;
    public Transform parentCell = null!;

    /// <summary>The board's panel, and the two pictures it shows: the bare panel under the separate tiles
    /// while they move, and the panel with the tiles painted in while they stand still (the separate tiles
    /// are then hidden). Without the second picture the tiles are always drawn on their own.</summary>
    public SpriteRenderer? boardPanel;
    public Sprite? panelBare;
    public Sprite? panelWithTiles;

    public List<Transform> listPattemTrans = new();
    public float defaultPattemY;
    public float F;

    public ScreenRect? topRec;
    public float defaultPattemUIY;
    public float FUI;

    public float waitStep;
    public float durationScaleUp;

    /// <summary>The tile growth curve: time ratio (0 … 1) to scale factor; may overshoot 1.</summary>
    public Func<float, float> acScale = t => t;

    public int myR;
    public int myC;

    /// <summary>The tiles; the tile of row r and column c is at index r + c × <see cref="myR"/>.</summary>
    public GameObject[] grid = [];

    public float defaultScreen = 16f / 9f;
    public float currentScren;

    /// <summary>True while the intro wave is being started.</summary>
    public bool gridMoving;

    /// <summary>The arrangement of screens wider than tall.</summary>
    public LandscapeLayout landscape = new();

    /// <summary>Called after the arrangement changed: with the landscape arrangement, or null for the
    /// arrangement the scene was built with, and the trays' places in it. Moves the trays, the banner, the
    /// tutorial's line and the buttons.</summary>
    public Action<LandscapeLayout.Arrangement?, Vector2[]>? arranged;

    /// <summary>The landscape arrangement in use, or null while the screen is tall.</summary>
    public LandscapeLayout.Arrangement? Current { get; private set; }

    // The screen size the arrangement was made for, and the built arrangement's camera, trays and top bar.
    private (int width, int height) arrangedFor;
    private Vector3 builtCamera;
    private float builtCameraSize;
    private Vector3[] builtTrays = [];
    private Vector2 builtTopBar;
    private bool built;

    /// <summary>Builds the background tiles (once for a board size: a scene load builds them ahead, and the
    /// registry's wake then only fits the camera) and sizes the camera for a board of
    /// <paramref name="row"/> × <paramref name="col"/> cells on the current screen.</summary>
    public void Fix(int row, int col)
    {
        if (myR != row || myC != col || grid.Length != row * col)
        {
            BuildTiles(row, col);
        }
        ShowTilesApart(false);
        if (built)
        {
            // Fitted again (the registry wakes after the load fitted the scene): from the built places.
            RestoreBuilt();
        }
        defaultScreen = 16f / 9f;
        // The arrangement the scene is built with is the tall screen's, also when the screen is wide just now.
        var screen = Context.Screen;
        var (width, height) = LandscapeLayout.Applies(screen.width, screen.height)
            ? (ScreenInfo.TallWidth, ScreenInfo.TallHeight) : (screen.width, screen.height);
        currentScren = height / (float)width;
        cam.orthographicSize = CameraSize(orthographicSizeMin, distanceEdge, col, width / (float)height, currentScren);
        if (currentScren > defaultScreen)
        {
            var e = currentScren - defaultScreen;
            foreach (var anchor in listPattemTrans)
            {
                anchor.position = new Vector3(anchor.position.X, defaultPattemY - e * F, 0f);
            }
            if (topRec is not null)
            {
                topRec.anchoredPosition = new Vector2(0f, defaultPattemUIY - e * FUI);
            }
        }
        if (!built)
        {
            built = true;
            builtCamera = cam.transform.position;
            builtCameraSize = cam.orthographicSize;
            builtTrays = listPattemTrans.Select(t => t.position).ToArray();
            builtTopBar = topRec?.anchoredPosition ?? Vector2.Zero;
        }
        // Arranged for the screen as it is now (a wide one gets its arrangement at once).
        arrangedFor = default;
        var wasLandscape = Current is not null;
        Current = null;
        Arrange(wasLandscape);
    }

    protected override void Update() => Arrange(false);

    /// <summary>Changes the arrangement when the screen's shape has changed since it was last arranged;
    /// <paramref name="restored"/>: the built arrangement was just put back over a landscape one.</summary>
    private void Arrange(bool restored)
    {
        var screen = Context.Screen;
        if (!built || arrangedFor == (screen.width, screen.height))
        {
            return;
        }
        arrangedFor = (screen.width, screen.height);
        if (!LandscapeLayout.Applies(screen.width, screen.height))
        {
            var wasLandscape = restored || Current is not null;
            RestoreBuilt();
            Current = null;
            if (wasLandscape)
            {
                arranged?.Invoke(null, builtTrays.Select(p => new Vector2(p.X, p.Y)).ToArray());
            }
            return;
        }
        var a = landscape.For(screen.width, screen.height, myR, myC, PanelRim());
        Current = a;
        cam.orthographicSize = a.CameraSize;
        cam.transform.position = new Vector3(a.Camera.X, a.Camera.Y, builtCamera.Z);
        if (topRec is not null)
        {
            topRec.anchoredPosition = new Vector2(a.Board.center.X - screen.width / 2f, builtTopBar.Y + landscape.topBarLift);
        }
        arranged?.Invoke(a, a.Trays);
    }

    private void RestoreBuilt()
    {
        cam.orthographicSize = builtCameraSize;
        cam.transform.position = builtCamera;
        if (topRec is not null)
        {
            topRec.anchoredPosition = builtTopBar;
        }
    }

    // How far the board's panel reaches past its cells on each side, in world units.
    private float PanelRim()
    {
        if (boardPanel?.sprite is not { } sprite)
        {
            return 0f;
        }
        var height = sprite.worldSize.Y * boardPanel.transform.localScale.Y;
        return MathF.Max(0f, (height - myR) / 2f);
    }

    private void BuildTiles(int row, int col)
    {
        myR = row;
        myC = col;
        grid = new GameObject[row * col];
        for (var r = 0; r < row; r++)
        {
            for (var c = 0; c < col; c++)
            {
                var template = (r * (col + 1) + c) % 2 == 0 ? BgUnit : BgUnit2;
                var tile = GameObject.Instantiate(template);
                tile.name = $"{template.name} {r},{c}";
                tile.transform.position = new Vector3(c - 0.5f, r - 0.5f, 0f);
                tile.transform.SetParent(parentCell, worldPositionStays: true);
                grid[r + c * row] = tile;
            }
        }
    }

    /// <summary>The camera size that shows the board's width plus the margin, never below the minimum,
    /// with the extra of wide screens.</summary>
    public static float CameraSize(float sizeMin, float edge, int col, float aspect, float heightOverWidth)
    {
        var size = MathF.Max(sizeMin, (edge + col) / (2f * aspect));
        if (heightOverWidth < WideScreenRatio)
        {
            size += WideScreenExtraSize;
        }
        return size;
    }

    /// <summary>Starts the intro wave: every tile of the 8 × 8 board shrinks to nothing and grows back,
    /// one diagonal every <see cref="waitStep"/> seconds from the lower left.</summary>
    public void StartAnim()
    {
        for (var i = 0; i < WaveSide * WaveSide && i < grid.Length; i++)
        {
            grid[i].transform.localScale = Vector3.Zero;
        }
        ShowTilesApart(true);
        MainAudio.Main?.PlaySound(TypeAudio.StartGame);
        StartCoroutine(Step());
    }

    private IEnumerator Step()
    {
        gridMoving = true;
        for (var d = 0; d <= 2 * (WaveSide - 1); d++)
        {
            for (var r = 0; r < WaveSide; r++)
            {
                var c = d - r;
                if (c < 0 || c >= WaveSide)
                {
                    continue;
                }
                var index = r + WaveSide * c;
                if (index < grid.Length)
                {
                    StartCoroutine(Grow(grid[index].transform));
                }
            }
            yield return new WaitForSeconds(waitStep);
        }
        gridMoving = false;
        // The last diagonal is still growing.
        yield return new WaitForSeconds(durationScaleUp);
        ShowTilesApart(false);
    }

    /// <summary>Draws the tiles as their own objects (<paramref name="apart"/>: while they move), or painted
    /// into the panel; the painted picture holds only the standard square board.</summary>
    public void ShowTilesApart(bool apart)
    {
        if (boardPanel is null || panelBare is null || panelWithTiles is null || myR != WaveSide || myC != WaveSide
            || boardPanel.transform.localScale != Vector3.One)
        {
            return;
        }
        boardPanel.sprite = apart ? panelBare : panelWithTiles;
        parentCell.gameObject.SetActive(apart);
    }

    private IEnumerator Grow(Transform tile)
    {
        var timer = 0f;
        while (timer < durationScaleUp)
        {
            timer += Context.Time.DeltaTime;
            tile.localScale = Vector3.One * acScale(timer / durationScaleUp);
            yield return null;
        }
        tile.localScale = Vector3.One;
    }
}
