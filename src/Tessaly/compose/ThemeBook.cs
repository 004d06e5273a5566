using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The looks of the game (<see cref="ThemeValues"/>): applying one repaints the backdrop, the board, the panels and the
/// block pictures in place, so every object keeps its pictures and simply shows the new colours; the
/// high-contrast look also puts a shape mark of its own on each block colour. The chosen look is stored
/// (<see cref="Settings.ThemeKey"/>) and put back at the next start.
/// </summary>
public static class ThemeBook
{
    /// <summary>The looks, in the order the theme button goes through them.</summary>
    public static IReadOnlyList<ThemeValues.Theme> All => ThemeValues.Shipped.themes;

    /// <summary>The look after <paramref name="index"/>, back to the first after the last.</summary>
    public static int Next(int index) => (Clamp(index) + 1) % All.Count;

    /// <summary>The look of a stored number; an unknown number is the first look.</summary>
    public static ThemeValues.Theme Named(int index) => ThemeValues.At(index);

    /// <summary>The look the given game's board shows.</summary>
    public static int Shown(GameContext ctx) => ctx.Statics<Holder>().blocks;

    /// <summary>Shows look <paramref name="index"/> in the running game and stores it. The new pictures are
    /// painted on worker threads and swapped in together at the
    /// start of a later frame, so the game keeps running meanwhile; <see cref="Switching"/> says whether that
    /// is still to come.</summary>
    public static void Apply(GameContext ctx, int index)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        index = Clamp(index);
        Settings.SetTheme(index);
        var holder = ctx.Statics<Holder>();
        var ticket = ++holder.ticket;
        if (holder.pending is null && holder.art == index && (holder.blocks == index || !BoardReady(out _)))
        {
            return;
        }
        holder.pending = index;
        var size = BoardReady(out var colors) ? colors.sprites[0].sprite.texture.width : 0;
        var steps = colors is not null && colors.preloadSprite.Length > 0 ? colors.preload : 0;
        var (height, width) = colors is null ? (0, 0) : (colors.height, colors.width);
        var theme = Named(index);
        var v = Values(theme);
        // Each look keeps its pictures in a file of its own beside the start-up's, so a look seen once is
        // read back on later switches and runs instead of painted.
        var cacheFile = ArtBook.For(ctx).CacheFile is { } startup
            ? Path.Combine(Path.GetDirectoryName(startup) ?? ".", $"art-theme-{index}.cache")
            : null;
        var look = Task.Run(() =>
        {
            var art = ArtBook.PaintFor(v, cacheFile, PictureNames);
            var blocks = size > 0 ? Blocks(theme, size, v) : null;
            var greys = blocks is not null && steps > 0 ? Orvel_ColorControl.GreySteps(blocks, steps, width, height) : null;
            return new Look(art, blocks, greys);
        });
        look.ContinueWith(done =>
        {
            ctx.Dispatcher.Post(() =>
            {
                // Only the last switch asked for is shown; an earlier one still painting is dropped.
                if (holder.ticket != ticket)
                {
                    return;
                }
                holder.pending = null;
                if (!done.IsCompletedSuccessfully)
                {
                    Show(ctx, index);
                    return;
                }
                Take(ctx, holder, index, done.Result);
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Whether a look chosen by <see cref="Apply"/> is still being painted.</summary>
    public static bool Switching(GameContext ctx) => ctx.Statics<Holder>().pending is not null;

    /// <summary>Shows look <paramref name="index"/> without storing it: the backdrop and the board pictures
    /// at once (the loading screen has them too), the blocks as soon as the board exists. Parts already in
    /// that look are left as they are; a switch of <see cref="Apply"/> to that same look is left to finish.</summary>
    public static void Show(GameContext ctx, int index)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        index = Clamp(index);
        var holder = ctx.Statics<Holder>();
        if (holder.pending == index)
        {
            return;
        }
        if (holder.pending is not null)
        {
            holder.pending = null;
            holder.ticket++;
        }
        var theme = Named(index);
        var v = Values(theme);
        if (holder.art != index)
        {
            holder.art = index;
            ArtBook.For(ctx).Repaint(v, PictureNames);
        }
        if (ctx.MainCamera is { } camera)
        {
            camera.backgroundColor = Color.FromHex(theme.cameraBackground);
        }
        if (holder.blocks != index && BoardReady(out var colors))
        {
            holder.blocks = index;
            colors.RepaintPalette(Blocks(theme, colors.sprites[0].sprite.texture.width, v));
        }
    }

    /// <summary>Paints the stored look's blocks into a board's palette that is still loading (its registry not
    /// awake yet), so that its grey steps are made from them and the look shown at activation has nothing left to
    /// paint.</summary>
    internal static void ShowBlocks(GameContext ctx, Orvel_ColorControl colors)
    {
        var index = Clamp(Settings.GetTheme());
        var holder = ctx.Statics<Holder>();
        if (holder.pending is not null || holder.blocks == index || colors.sprites.Length == 0)
        {
            return;
        }
        var theme = Named(index);
        holder.blocks = index;
        colors.RepaintPalette(Blocks(theme, colors.sprites[0].sprite.texture.width, Values(theme)));
    }

    private static readonly string[] PictureNames =
        ["Background", "BoardPanel", "BoardPanelWithTiles", "TileLight", "TileDark", "Panel", "ButtonFrame", "ButtonRound"];

    // Swaps in a look painted ahead; only copies references and marks the textures for upload.
    private static void Take(GameContext ctx, Holder holder, int index, Look look)
    {
        var theme = Named(index);
        if (holder.art != index)
        {
            holder.art = index;
            ArtBook.For(ctx).Take(look.Art);
        }
        if (ctx.MainCamera is { } camera)
        {
            camera.backgroundColor = Color.FromHex(theme.cameraBackground);
        }
        if (holder.blocks != index && BoardReady(out var colors))
        {
            if (look.Blocks is { } blocks && blocks.Length > 0 && blocks[0].width == colors.sprites[0].sprite.texture.width)
            {
                holder.blocks = index;
                colors.RepaintPalette(blocks, look.Greys);
            }
            else
            {
                // The board came after the switch began: its blocks are painted here, as at start-up.
                Show(ctx, index);
            }
        }
    }

    private static bool BoardReady([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Orvel_ColorControl? colors)
    {
        colors = Orvel_MainObjControl.Exists && Orvel_MainObjControl.Instant.colorControl is { sprites.Length: > 0 } c ? c : null;
        return colors is not null;
    }

    private static ArtValues Values(ThemeValues.Theme theme)
    {
        var v = ArtValues.Load();
        theme.PutInto(v);
        return v;
    }

    /// <summary>The block pictures of a look, <paramref name="size"/> pixels square.</summary>
    public static Texture2D[] Blocks(ThemeValues.Theme theme, int size, ArtValues art)
    {
        var board = BoardValues.Load();
        var pictures = new Texture2D[theme.palette.Length];
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i] = BlockArt.DrawBlock(Color.FromHex(theme.palette[i]), size, board.art);
            if (theme.marks)
            {
                Over(pictures[i], Mark(i, size, art));
            }
        }
        return pictures;
    }

    /// <summary>The shape mark of block colour <paramref name="index"/>: white with a dark edge, one shape per
    /// colour (circle, triangle, square, diamond, plus, ring, cross).</summary>
    public static Texture2D Mark(int index, int size, ArtValues art)
    {
        var p = new Painter(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        var r = size * 0.2f;
        var shape = (index % 7) switch
        {
            0 => Shape.Circle(c, r),
            1 => ArtShapes.RoundedPolygon(size * 0.02f, c + new Vector2(0, -r * 1.1f), c + new Vector2(r * 1.05f, r * 0.75f), c + new Vector2(-r * 1.05f, r * 0.75f)),
            2 => Shape.Box(c.X - (r * 0.85f), c.Y - (r * 0.85f), r * 1.7f, r * 1.7f, size * 0.02f),
            3 => ArtShapes.RoundedPolygon(size * 0.02f, c + new Vector2(0, -r * 1.15f), c + new Vector2(r * 1.15f, 0), c + new Vector2(0, r * 1.15f), c + new Vector2(-r * 1.15f, 0)),
            4 => Shape.Box(c.X - (r * 1.1f), c.Y - (r * 0.32f), r * 2.2f, r * 0.64f, size * 0.02f)
                .Union(Shape.Box(c.X - (r * 0.32f), c.Y - (r * 1.1f), r * 0.64f, r * 2.2f, size * 0.02f)),
            5 => Shape.Circle(c, r).Onion(r * 0.25f),
            _ => Shape.Stroke(r * 0.55f, [c + new Vector2(-r, -r), c + new Vector2(r, r)], [c + new Vector2(r, -r), c + new Vector2(-r, r)]),
        };
        p.Halo(shape, new Color(0f, 0f, 0f, 0.75f), 0f, size * 0.035f);
        p.Fill(shape, Color.white.WithAlpha(0.95f));
        return p.ToSprite(art.screenPixelsPerUnit, new Vector2(0.5f, 0.5f)).texture;
    }

    // Lays a picture with straight alpha over another of the same size.
    private static void Over(Texture2D under, Texture2D top)
    {
        for (var i = 0; i < under.pixels.Length && i < top.pixels.Length; i++)
        {
            var a = top.pixels[i];
            if (a.a == 0)
            {
                continue;
            }
            var b = under.pixels[i];
            var ta = a.a / 255f;
            var ba = b.a / 255f;
            var oa = ta + (ba * (1f - ta));
            byte Mix(byte x, byte y) => (byte)Math.Clamp((int)MathF.Round(((x * ta) + (y * ba * (1f - ta))) / oa), 0, 255);
            under.pixels[i] = new Color32(Mix(a.r, b.r), Mix(a.g, b.g), Mix(a.b, b.b), (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255));
        }
        under.Apply();
    }

    private static int Clamp(int index) => index >= 0 && index < All.Count ? index : 0;

    // A look's pictures painted ahead: the art book's, the blocks' and their grey steps.
    private sealed record Look(ArtBook.Repainted Art, Texture2D[]? Blocks, Texture2D[][]? Greys);

    private sealed class Holder
    {
        public int art;
        public int blocks;

        /// <summary>The look a switch is painting, if any, and the number of the last switch asked for.</summary>
        public int? pending;
        public int ticket;
    }
}
