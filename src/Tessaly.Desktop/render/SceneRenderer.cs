using System.Numerics;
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
internal sealed class SceneRenderer : IDisposable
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
    private readonly TextPainter painter;
    private readonly Sprite white;
    private readonly R.Color barColor;
    private readonly List<WorldItem> items = new();
    private readonly List<Vector2> fan = new();
    private Letterbox box;
    private View view;

    public SceneRenderer(DesktopValues values, IDebugLog log)
    {
        this.values = values;
        atlas = new TextureAtlas(values.atlasPageSize, values.atlasPadding);
        fonts = new FontSet(values.fontSize, log);
        gray = new GrayFilter(log);
        painter = new TextPainter(values.lineHeight);
        var pixel = new Texture2D(1, 1, "white");
        pixel.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        pixel.Apply();
        white = Sprite.Create(pixel, 100f);
        barColor = Quads.ToRaylib(Color.FromHex(values.barColor), 1f);
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameContext ctx, in Letterbox letterbox, int windowWidth, int windowHeight)
    {
        box = letterbox;
        RL.ClearBackground(barColor);
        if (box.Scale <= 0f)
        {
            return;
        }
        var camera = ctx.MainCamera;
        var background = Quads.ToRaylib(camera?.backgroundColor ?? Color.black, 1f);
        background.A = 255;
        view = View.Of(ctx, camera);
        // Mirrored objects (negative scale) turn their quads over; nothing in 2D is ever seen from behind.
        Rlgl.DisableBackfaceCulling();
        CollectWorld(ctx);
        var grayOn = gray.Valid && ctx.Shader.IsKeywordEnabled(GrayKeyword);
        if (grayOn)
        {
            // The picture is opaque from the start (the camera's colour), so the filter's copy needs no blending.
            RL.BeginTextureMode(gray.Target(windowWidth, windowHeight));
            RL.ClearBackground(background);
            DrawWorld();
            RL.EndTextureMode();
        }
        RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        if (grayOn)
        {
            gray.Present(ctx.Shader.GetGlobalFloat(GrayFactor));
        }
        else
        {
            RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, background);
            DrawWorld();
        }
        var roots = ctx.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawScreenTree(roots[i], 1f);
        }
        RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        items.Clear();
    }

    public void Dispose()
    {
        gray.Dispose();
        fonts.Dispose();
        atlas.Dispose();
    }

    private void CollectWorld(GameContext ctx)
    {
        items.Clear();
        var sequence = 0;
        var roots = ctx.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectWorld(roots[i], 1f, ref sequence);
        }
        items.Sort(ByOrder);
    }

    private void CollectWorld(GameObject go, float alpha, ref int sequence)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var parts = go.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case ScreenRect:
                    // Screen subtrees belong to the screen pass.
                    return;
                case CanvasGroup group:
                    alpha *= group.alpha;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case SpriteRenderer { sprite: not null } r:
                    items.Add(new WorldItem(r.sortingOrder, sequence++, r, alpha));
                    break;
                case TextMesh { text.Length: > 0 } t:
                    items.Add(new WorldItem(t.sortingOrder, sequence++, t, alpha));
                    break;
                case ParticleEffect { Particles.Count: > 0 } p:
                    items.Add(new WorldItem(p.sortingOrder, sequence++, p, alpha));
                    break;
            }
        }
        var t2 = go.transform;
        for (var i = 0; i < t2.childCount; i++)
        {
            CollectWorld(t2.GetChild(i).gameObject, alpha, ref sequence);
        }
    }

    private void DrawWorld()
    {
        foreach (var item in items)
        {
            switch (item.Part)
            {
                case SpriteRenderer r:
                    DrawSprite(r, item.Alpha);
                    break;
                case TextMesh t:
                    DrawWorldText(t, item.Alpha);
                    break;
                case ParticleEffect p:
                    DrawParticles(p, item.Alpha);
                    break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer r, float alpha)
    {
        var sprite = r.sprite!;
        if (r.material.HasFloat("_alpha"))
        {
            alpha *= r.material.GetFloat("_alpha");
        }
        var color = Quads.ToRaylib(r.color, alpha);
        if (color.A == 0)
        {
            return;
        }
        var place = atlas.Get(sprite.texture);
        var size = sprite.worldSize;
        var x0 = -sprite.pivot.X * size.X;
        var y0 = -sprite.pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = r.transform.localToWorldMatrix;
        var uv = SpriteUv(sprite, place);
        if (r.flipX)
        {
            uv = uv with { U0 = uv.U1, U1 = uv.U0 };
        }
        if (r.flipY)
        {
            uv = uv with { V0 = uv.V1, V1 = uv.V0 };
        }
        Quads.Quad(
            place.TextureId,
            WorldToWindow(Vector3.Transform(new Vector3(x0, y1, 0f), m)),
            WorldToWindow(Vector3.Transform(new Vector3(x0, y0, 0f), m)),
            WorldToWindow(Vector3.Transform(new Vector3(x1, y0, 0f), m)),
            WorldToWindow(Vector3.Transform(new Vector3(x1, y1, 0f), m)),
            uv,
            color);
    }

    private void DrawParticles(ParticleEffect effect, float alpha)
    {
        var sprite = effect.sprite ?? white;
        var place = atlas.Get(sprite.texture);
        var uv = SpriteUv(sprite, place);
        var aspect = sprite.rect.width > 0 ? sprite.rect.height / sprite.rect.width : 1f;
        var particles = effect.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var (size, tint) = effect.Appearance(p);
            var color = Quads.ToRaylib(tint, alpha);
            if (color.A == 0 || size <= 0f)
            {
                continue;
            }
            var hw = (aspect <= 1f ? size : size / aspect) / 2f;
            var hh = hw * aspect;
            var turn = p.rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            var ay = new Vector2(-ax.Y, ax.X);
            Quads.Quad(
                place.TextureId,
                WorldToWindow(p.position - ax * hw + ay * hh),
                WorldToWindow(p.position - ax * hw - ay * hh),
                WorldToWindow(p.position + ax * hw - ay * hh),
                WorldToWindow(p.position + ax * hw + ay * hh),
                uv,
                color);
        }
    }

    private void DrawWorldText(TextMesh t, float alpha)
    {
        if (t.material.HasFloat("_alpha"))
        {
            alpha *= t.material.GetFloat("_alpha");
        }
        var tr = t.transform;
        var size = t.characterSize * MathF.Abs(tr.lossyScale.Y) * view.PixelsPerUnit * box.Scale;
        var at = WorldToWindow(tr.position);
        var align = TextPainter.Align(t.anchor);
        var rotation = -tr.eulerAngleZ;
        var font = fonts.Get(t.bold);
        var outline = Quads.ToRaylib(t.outlineColor, alpha);
        if (outline.A > 0)
        {
            var w = MathF.Max(1f, size * values.textOutlineWidth);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                painter.Draw(font, t.text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, align, size, rotation, outline);
            }
        }
        painter.Draw(font, t.text, at, align, size, rotation, Quads.ToRaylib(t.color, alpha));
    }

    private void DrawScreenTree(GameObject go, float alpha)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var parts = go.Components;
        ScreenRect? rect = null;
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case CanvasGroup group:
                    alpha *= group.alpha;
                    break;
                case ScreenRect r:
                    rect = r;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        if (rect is not null)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is Image image)
                {
                    DrawImage(rect, image, alpha);
                }
            }
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is UIText text)
                {
                    DrawScreenText(rect, text, alpha);
                }
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            DrawScreenTree(t.GetChild(i).gameObject, alpha);
        }
    }

    private void DrawImage(ScreenRect rect, Image image, float alpha)
    {
        var color = Quads.ToRaylib(image.color, alpha);
        if (color.A == 0)
        {
            return;
        }
        var sprite = image.sprite ?? white;
        var place = atlas.Get(sprite.texture);
        var uv = SpriteUv(sprite, place);
        var m = rect.ToScreen;
        var local = rect.LocalRect;
        if (image.preserveAspect && image.sprite is not null && image.type != ImageType.Sliced)
        {
            local = FitAspect(local, sprite.rect.width, sprite.rect.height);
        }
        switch (image.type)
        {
            case ImageType.Sliced when image.sprite is not null && sprite.border != Vector4.Zero:
                DrawSliced(place.TextureId, m, local, sprite, uv, color);
                break;
            case ImageType.Filled:
                DrawFilled(place.TextureId, m, local, uv, image.fillMethod, image.fillAmount, color);
                break;
            default:
                LocalQuad(place.TextureId, m, local, uv, color);
                break;
        }
    }

    private void DrawSliced(uint texture, in Matrix3x2 m, Rect local, Sprite sprite, in Quads.Uv uv, R.Color color)
    {
        var b = sprite.border; // left, bottom, right, top, in the sprite's pixels
        var sw = sprite.rect.width;
        var sh = sprite.rect.height;
        // Borders wider than the rectangle shrink together, as a sliced picture drawn very small does.
        var k = 1f;
        if (b.X + b.Z > local.width && b.X + b.Z > 0f)
        {
            k = MathF.Min(k, local.width / (b.X + b.Z));
        }
        if (b.Y + b.W > local.height && b.Y + b.W > 0f)
        {
            k = MathF.Min(k, local.height / (b.Y + b.W));
        }
        Span<float> xs = [local.x, local.x + b.X * k, local.xMax - b.Z * k, local.xMax];
        Span<float> ys = [local.y, local.y + b.Y * k, local.yMax - b.W * k, local.yMax];
        Span<float> fx = [0f, b.X / sw, 1f - b.Z / sw, 1f];
        Span<float> fy = [0f, b.Y / sh, 1f - b.W / sh, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                LocalQuad(texture, m, cell, Sub(uv, fx[i], fy[j], fx[i + 1], fy[j + 1]), color);
            }
        }
    }

    private void DrawFilled(uint texture, in Matrix3x2 m, Rect local, in Quads.Uv uv, FillMethod method, float fill, R.Color color)
    {
        if (fill <= 0f)
        {
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                LocalQuad(texture, m, local with { width = local.width * fill }, Sub(uv, 0f, 0f, fill, 1f), color);
                break;
            case FillMethod.Vertical:
                LocalQuad(texture, m, local with { height = local.height * fill }, Sub(uv, 0f, 0f, 1f, fill), color);
                break;
            default:
                RadialFill.Outline(local, fill, fan);
                if (fan.Count < 2)
                {
                    return;
                }
                var centre = ScreenToWindow(Vector2.Transform(local.center, m));
                var centreUv = uv.At(0.5f, 0.5f);
                for (var i = 0; i + 1 < fan.Count; i++)
                {
                    Quads.Triangle(
                        texture,
                        centre,
                        centreUv,
                        ScreenToWindow(Vector2.Transform(fan[i], m)),
                        LocalUv(local, fan[i], uv),
                        ScreenToWindow(Vector2.Transform(fan[i + 1], m)),
                        LocalUv(local, fan[i + 1], uv),
                        color);
                }
                break;
        }
    }

    private void DrawScreenText(ScreenRect rect, UIText text, float alpha)
    {
        if (text.text.Length == 0)
        {
            return;
        }
        var m = rect.ToScreen;
        var local = rect.LocalRect;
        var align = TextPainter.Align(text.alignment);
        var anchor = new Vector2(local.x + align.h * local.width, local.yMax - align.v * local.height);
        var at = ScreenToWindow(Vector2.Transform(anchor, m));
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var size = text.fontSize * scale * box.Scale;
        var font = fonts.Get(text.bold);
        var shadow = Quads.ToRaylib(text.shadowColor, alpha);
        if (shadow.A > 0)
        {
            var d = MathF.Max(1f, size * values.textShadowOffset);
            painter.Draw(font, text.text, at + new Vector2(d, d), align, size, rotation, shadow);
        }
        painter.Draw(font, text.text, at, align, size, rotation, Quads.ToRaylib(text.color, alpha));
    }

    private void LocalQuad(uint texture, in Matrix3x2 m, Rect r, in Quads.Uv uv, R.Color color) =>
        Quads.Quad(
            texture,
            ScreenToWindow(Vector2.Transform(new Vector2(r.x, r.yMax), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.x, r.y), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.xMax, r.y), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.xMax, r.yMax), m)),
            uv,
            color);

    private static Vector2 LocalUv(Rect local, Vector2 point, in Quads.Uv uv) =>
        uv.At((point.X - local.x) / local.width, (point.Y - local.y) / local.height);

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
