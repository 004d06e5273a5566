using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Tessaly.Desktop;

/// <summary>
/// Draws one game's scene into the window's letterboxed picture. First the world, through the main camera:
/// sprites, world texts and particles, by drawing order and then tree order, optionally through the global grey
/// filter. Then the screen parts (images and texts on screen rectangles) in tree order. Inactive objects and
/// their subtrees are skipped; a canvas group's opacity multiplies everything below it. Drawing only reads
/// the scene.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>The keyword and float of the global grey filter.</summary>
    public const string GrayKeyword = "GRAYSCALE_ON";
    public const string GrayFactor = "_GrayScaleFactor";

    private static readonly Comparison<WorldItem> ByOrder =
        (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly DesktopValues values;
    private readonly TextureAtlas atlas;
    private readonly FontSet fonts;
    private readonly GrayFilter gray;
    private readonly BackdropBlend blend;
    private readonly TextPainter painter;
    private readonly Sprite white;
    private readonly R.Color barColor;
    private readonly List<R.Color> outsideVeils = new();
    private readonly List<WorldItem> items = new();
    private readonly List<Vector2> fan = new();
    private Letterbox box;
    private View view;

    /// <param name="faces">The text faces already being rasterised (<see cref="FontSet.Rasterize"/>); null starts them here.</param>
    /// <param name="atlas">The atlas to draw from, made beforehand (the renderer owns it from now on); null makes one.</param>
    public SceneRenderer(DesktopValues values, IDebugLog log, (Task<FontSet.Raster> bold, Task<FontSet.Raster> regular)? faces = null,
        TextureAtlas? atlas = null)
    {
        this.values = values;
        this.atlas = atlas ?? new TextureAtlas(values.atlasPageSize, values.atlasPadding);
        fonts = new FontSet(values.fontSize, log, faces);
        gray = new GrayFilter(log);
        blend = new BackdropBlend(log);
        painter = new TextPainter(values.lineHeight);
        var pixel = new Texture2D(1, 1, "white");
        pixel.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        pixel.Apply();
        white = Sprite.Create(pixel, 100f);
        barColor = Quads.ToRaylib(Color.FromHex(values.barColor), 1f);
    }

    /// <summary>Draws every layer in full, the backdrop under everything and each picture over it, instead of
    /// leaving out what an opaque layer hides; the picture is the same (to a step of rounding).</summary>
    public bool FullLayers { get; set; }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing. When drawing fails part way, the
    /// drawing modes it opened are closed again before the failure goes on to the caller, so that the next
    /// frame starts from a clean state.</summary>
    public void Draw(GameContext ctx, in Letterbox letterbox, int windowWidth, int windowHeight)
    {
        box = letterbox;
        var warmGrey = WarmUp(ctx);
        var barsShow = box.X > 0 || box.Y > 0 || box.Width < windowWidth || box.Height < windowHeight;
        var camera = ctx.MainCamera;
        // With no bars the picture below covers every pixel of the window, and an opaque surround covers the
        // bars, so there is nothing to clear.
        if (box.Scale <= 0f || (barsShow && !DrawSurround(camera, windowWidth, windowHeight)))
        {
            RL.ClearBackground(barColor);
            Quads.CountFilled((double)windowWidth * windowHeight);
        }
        if (box.Scale <= 0f)
        {
            return;
        }
        var background = Quads.ToRaylib(camera?.backgroundColor ?? Color.black, 1f);
        background.A = 255;
        view = View.Of(ctx, camera);
        var inTexture = false;
        var inScissor = false;
        // Mirrored objects (negative scale) turn their quads over; nothing in 2D is ever seen from behind.
        Rlgl.DisableBackfaceCulling();
        try
        {
            CollectWorld(ctx);
            backdrop = !FullLayers && items.Count > 0 && CoversPictureOpaquely(items[0], out var quad, out var texture, out var tint)
                ? new Backdrop(quad, texture, tint) : null;
            var grayOn = gray.Valid && (warmGrey || ctx.Shader.IsKeywordEnabled(GrayKeyword));
            if (grayOn)
            {
                // The picture is opaque from the start (the camera's colour or the backdrop), so the filter's copy
                // needs no blending. Only the letterboxed picture of the texture is shown, and an opaque backdrop
                // covers it, except under a banner, which hides what the texture kept there from earlier frames.
                RL.BeginTextureMode(gray.Target(windowWidth, windowHeight));
                inTexture = true;
                if (warmGrey)
                {
                    blend.Warm(atlas.Get(white.texture).TextureId);
                }
                if (backdrop is null)
                {
                    RL.ClearBackground(background);
                    Quads.CountFilled((double)windowWidth * windowHeight);
                }
                DrawWorld(ctx);
                inTexture = false;
                RL.EndTextureMode();
            }
            RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
            inScissor = true;
            if (grayOn)
            {
                gray.Present(warmGrey ? 0f : ctx.Shader.GetGlobalFloat(GrayFactor));
                Quads.CountFilled((double)windowWidth * windowHeight);
            }
            else
            {
                // The camera's colour is only seen where no opaque backdrop covers the picture.
                if (backdrop is null)
                {
                    RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, background);
                    Quads.CountFilled((double)box.Width * box.Height);
                }
                DrawWorld(ctx);
            }
            var roots = ctx.Scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                DrawScreenTree(roots[i], 1f);
            }
            inScissor = false;
            RL.EndScissorMode();
            DrawOutsideVeils(windowWidth, windowHeight);
        }
        finally
        {
            if (inTexture)
            {
                RL.EndTextureMode();
            }
            if (inScissor)
            {
                RL.EndScissorMode();
            }
            Rlgl.EnableBackfaceCulling();
            items.Clear();
            outsideVeils.Clear();
        }
    }

    // Around a letterboxed picture: the camera's backdrop picture spread over the whole window (cropped, never
    // stretched out of shape) under a veil, so the game sits on its own art rather than on black bars. Only the
    // bands around the picture are drawn: the picture covers the rest opaquely (the camera's colour, an opaque
    // backdrop, or the grey filter's copy). Returns whether the bars are fully covered.
    private bool DrawSurround(Camera? camera, int windowWidth, int windowHeight)
    {
        var sprite = camera?.backdrop?.sprite;
        if (sprite is null || camera!.backdrop!.gameObject.activeInHierarchy is false)
        {
            return false;
        }
        var place = atlas.Get(sprite.texture);
        var uv = SpriteUv(sprite, place);
        var k = MathF.Max(windowWidth / sprite.rect.width, windowHeight / sprite.rect.height);
        var w = sprite.rect.width * k;
        var h = sprite.rect.height * k;
        var x0 = (windowWidth - w) / 2f;
        var y0 = (windowHeight - h) / 2f;
        var quad = FlatQuad.Of(new Vector2(x0, y0), new Vector2(x0 + w, y0 + h), uv);
        var untinted = new R.Color(255, 255, 255, 255);
        // The veil takes the colour the look gives its picture's edge, so a light look stays light around it.
        var veil = Quads.ToRaylib(camera.backgroundColor, SurroundVeilAlpha);
        Span<WindowArea> bands = stackalloc WindowArea[4];
        var window = new WindowArea(0, 0, windowWidth, windowHeight);
        var n = window.Around(FullLayers ? default : PictureArea, bands);
        for (var i = 0; i < n; i++)
        {
            DrawFlat(place.TextureId, quad, bands[i], untinted);
            WindowRect(bands[i].X0, bands[i].Y0, bands[i].X1 - bands[i].X0, bands[i].Y1 - bands[i].Y0, veil);
        }
        BlendSides(place.TextureId, uv, windowWidth);
        return place.Opaque && !FullLayers;
    }

    // The picture's own backdrop, drawn to its edges, meets the surround (the same art at another scale,
    // under a veil) with a step. Beside each side edge of a full-height picture, the backdrop's edge column
    // is drawn out over a strip, opaque at the edge and fading into the surround, so the two meet without a
    // seam. The picture's backdrop spans the picture from top to bottom, as its edge column does here.
    private void BlendSides(uint texture, in Quads.Uv uv, int windowWidth)
    {
        var picture = PictureArea;
        if (picture.Y0 > 0.5f || picture.IsEmpty)
        {
            return;
        }
        var strip = MathF.Min(picture.X0, (picture.Y1 - picture.Y0) * SeamBlend);
        if (strip < 1f)
        {
            return;
        }
        var solid = new R.Color(255, 255, 255, 255);
        var clear = new R.Color(255, 255, 255, 0);
        // Half a texel in from each edge, so the filtering reads only the edge column.
        var inset = MathF.Abs(uv.U1 - uv.U0) / MathF.Max(1f, picture.X1 - picture.X0) * 0.5f;
        var leftEdge = uv with { U0 = uv.U0 + inset, U1 = uv.U0 + inset };
        var rightEdge = uv with { U0 = uv.U1 - inset, U1 = uv.U1 - inset };
        var (y0, y1) = (picture.Y0, picture.Y1);
        Quads.Gradient(texture, new Vector2(picture.X0 - strip, y0), new Vector2(picture.X0 - strip, y1),
            new Vector2(picture.X0, y1), new Vector2(picture.X0, y0), leftEdge, clear, solid);
        var right = MathF.Min(strip, windowWidth - picture.X1);
        Quads.Gradient(texture, new Vector2(picture.X1, y0), new Vector2(picture.X1, y1),
            new Vector2(picture.X1 + right, y1), new Vector2(picture.X1 + right, y0), rightEdge, solid, clear);
    }

    /// <summary>How far the picture's edge fades out into the surround, as a share of the picture's height.</summary>
    private const float SeamBlend = 0.2f;

    /// <summary>How strongly the surround is veiled in the look's own colour.</summary>
    private const float SurroundVeilAlpha = 0.45f;

    // The veils spread over the whole picture this frame, laid in their order over the window outside the
    // picture, so that a dim stretches from edge to edge of the window.
    private void DrawOutsideVeils(int windowWidth, int windowHeight)
    {
        if (outsideVeils.Count == 0 || (box.Width >= windowWidth && box.Height >= windowHeight))
        {
            return;
        }
        foreach (var veil in outsideVeils)
        {
            WindowRect(0, 0, box.X, windowHeight, veil);
            WindowRect(box.X + box.Width, 0, windowWidth - (box.X + box.Width), windowHeight, veil);
            WindowRect(box.X, 0, box.Width, box.Y, veil);
            WindowRect(box.X, box.Y + box.Height, box.Width, windowHeight - (box.Y + box.Height), veil);
        }
    }

    private void WindowRect(float x, float y, float w, float h, R.Color color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        var place = atlas.Get(white.texture);
        Quads.Quad(place.TextureId, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
            SpriteUv(white, place), color);
    }

    public void Dispose()
    {
        gray.Dispose();
        blend.Dispose();
        fonts.Dispose();
        atlas.Dispose();
    }

    /// <summary>The part of a texture area between fractions (from the left and from the bottom).</summary>
    private static Quads.Uv Sub(in Quads.Uv uv, float fx0, float fy0, float fx1, float fy1)
    {
        var topLeft = uv.At(fx0, fy1);
        var bottomRight = uv.At(fx1, fy0);
        return new Quads.Uv(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>The sprite's area on its page. A sprite's rectangle counts y from the texture's bottom row, as
    /// its pivot and borders do; texture rows are stored top first.</summary>
    private static Quads.Uv SpriteUv(Sprite sprite, in TextureAtlas.Placement place)
    {
        var r = sprite.rect;
        var top = sprite.texture.height - (r.y + r.height);
        return new Quads.Uv(
            (place.X + r.x) / place.PageWidth,
            (place.Y + top) / place.PageHeight,
            (place.X + r.x + r.width) / place.PageWidth,
            (place.Y + top + r.height) / place.PageHeight);
    }

    private static Rect FitAspect(Rect r, float width, float height)
    {
        if (width <= 0f || height <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }
        var k = MathF.Min(r.width / width, r.height / height);
        var w = width * k;
        var h = height * k;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }

    private Vector2 ScreenToWindow(Vector2 game) => box.ToWindow(game);

    private Vector2 WorldToWindow(Vector3 world) => WorldToWindow(new Vector2(world.X, world.Y));

    private Vector2 WorldToWindow(Vector2 world) => box.ToWindow(new Vector2(
        (world.X - view.Centre.X) * view.PixelsPerUnit + view.ScreenWidth / 2f,
        (world.Y - view.Centre.Y) * view.PixelsPerUnit + view.ScreenHeight / 2f));

    private readonly record struct WorldItem(int Order, int Sequence, Component Part, float Alpha);

    /// <summary>The camera's view of this frame, in game screen pixels.</summary>
    private readonly record struct View(Vector2 Centre, float PixelsPerUnit, float ScreenWidth, float ScreenHeight)
    {
        public static View Of(GameContext ctx, Camera? camera)
        {
            var h = (float)ctx.Screen.height;
            var size = camera?.orthographicSize ?? 5f;
            var c = camera?.transform.position ?? Vector3.Zero;
            return new View(new Vector2(c.X, c.Y), h / (2f * MathF.Max(size, 1e-4f)), ctx.Screen.width, h);
        }
    }
}
