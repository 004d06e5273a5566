using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Every picture of the game, drawn in code the first time it is asked for and kept for the rest of the
/// game. One book per game: <see cref="For"/> keeps it in the game's statics, so parallel games never share
/// textures. All pictures are RGBA8 with straight (not premultiplied) alpha; white pictures
/// (<see cref="ShadowCell"/>, <see cref="HintMarker"/>, the icons, the particles, <see cref="WhitePixel"/>)
/// are meant to be tinted by the renderer's colour.
/// <para>
/// World pictures are sized in board cells (one cell = one world unit); screen pictures keep
/// <see cref="ArtValues.screenPixelsPerUnit"/> and are normally stretched to their screen rectangle.
/// Nine-slice pictures (<see cref="Panel"/>, <see cref="ButtonFrame"/>, <see cref="ProgressFrame"/>,
/// <see cref="ProgressFill"/>, <see cref="BoardPanel"/>) carry their borders in <see cref="Sprite.border"/>.
/// </para>
/// </summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> drawn = new();
    private readonly ArtPainters painters;
    private Dictionary<string, Task<Sprite>>? ahead;

    public ArtBook(ArtValues values)
    {
        Values = values;
        painters = new ArtPainters(values);
    }

    /// <summary>The book of the given game, drawn lazily and kept in the game's statics.</summary>
    public static ArtBook For(GameContext ctx) => ctx.Statics<ArtBookHolder>().Get();

    /// <summary>The book of the game running on this thread.</summary>
    public static ArtBook Current => For(GameContext.Current);

    /// <summary>The designer values the pictures are drawn from.</summary>
    public ArtValues Values { get; }

    /// <summary>The file <see cref="PaintAhead"/> keeps the pictures in (null: none).</summary>
    internal string? CacheFile { get; private set; }

    /// <summary>The names of every picture, in the order <see cref="DrawAll"/> draws them.</summary>
    public static IReadOnlyList<string> Names => ArtPainters.Names;

    /// <summary>Full-screen backdrop: a deep blue-violet gradient with a soft vignette; portrait, stretch to the view.</summary>
    public Sprite Background => Get(nameof(Background));

    /// <summary>The board's rounded panel, centred; sized for the shipped board plus a margin (world units = cells).</summary>
    public Sprite BoardPanel => Get(nameof(BoardPanel));

    /// <summary>The standard board's panel with its empty tiles painted in, drawn once the tiles stand still.</summary>
    public Sprite BoardPanelWithTiles => Get(nameof(BoardPanelWithTiles));

    /// <summary>The lighter board tile; one cell wide, pivot at its lower-left corner.</summary>
    public Sprite TileLight => Get(nameof(TileLight));

    /// <summary>The darker board tile; one cell wide, pivot at its lower-left corner.</summary>
    public Sprite TileDark => Get(nameof(TileDark));

    /// <summary>A white glowing cell outline for the placement shadow; one cell, centred; tint with the piece colour.</summary>
    public Sprite ShadowCell => Get(nameof(ShadowCell));

    /// <summary>A quiet white marker for the hint; one cell, centred.</summary>
    public Sprite HintMarker => Get(nameof(HintMarker));

    /// <summary>The ring over a landing cell of the carried piece.</summary>
    public Sprite LandingRim => Get(nameof(LandingRim));

    public Sprite PauseIcon => Get(nameof(PauseIcon));

    public Sprite PlayIcon => Get(nameof(PlayIcon));

    public Sprite RetryIcon => Get(nameof(RetryIcon));

    public Sprite HomeIcon => Get(nameof(HomeIcon));

    public Sprite SoundOnIcon => Get(nameof(SoundOnIcon));

    public Sprite SoundOffIcon => Get(nameof(SoundOffIcon));

    public Sprite CloseIcon => Get(nameof(CloseIcon));

    /// <summary>The music switch's two icons, the theme's and the controls card's.</summary>
    public Sprite MusicOnIcon => Get(nameof(MusicOnIcon));

    public Sprite MusicOffIcon => Get(nameof(MusicOffIcon));

    public Sprite ThemeIcon => Get(nameof(ThemeIcon));

    public Sprite KeysIcon => Get(nameof(KeysIcon));

    public Sprite PrivacyIcon => Get(nameof(PrivacyIcon));

    /// <summary>White filled star (a lit rating star); tint it.</summary>
    public Sprite StarOnIcon => Get(nameof(StarOnIcon));

    /// <summary>White star outline (an unlit rating star); tint it.</summary>
    public Sprite StarOffIcon => Get(nameof(StarOffIcon));

    /// <summary>White download arrow into a tray; tint it.</summary>
    public Sprite DownloadIcon => Get(nameof(DownloadIcon));

    /// <summary>A round glossy button face to put an icon on.</summary>
    public Sprite ButtonRound => Get(nameof(ButtonRound));

    /// <summary>The golden cup of the top bar and the game-over panel.</summary>
    public Sprite Trophy => Get(nameof(Trophy));

    /// <summary>A golden crown, the new-best badge.</summary>
    public Sprite Crown => Get(nameof(Crown));

    /// <summary>The tutorial's pointing hand; the pivot is the tip of the finger.</summary>
    public Sprite Finger => Get(nameof(Finger));

    /// <summary>The word "Good", centred; world units sized for the board.</summary>
    public Sprite PraiseGood => Get(nameof(PraiseGood));

    /// <summary>The word "Excellent", centred; world units sized for the board.</summary>
    public Sprite PraiseExcellent => Get(nameof(PraiseExcellent));

    /// <summary>The word "Perfect", centred; world units sized for the board.</summary>
    public Sprite PraisePerfect => Get(nameof(PraisePerfect));

    /// <summary>The title "Tessaly" of the loading screen.</summary>
    public Sprite Title => Get(nameof(Title));

    /// <summary>The words "Game Over" for the game-over panel.</summary>
    public Sprite GameOverTitle => Get(nameof(GameOverTitle));

    /// <summary>The word "Best" in gold, to label the best score.</summary>
    public Sprite BestLabel => Get(nameof(BestLabel));

    /// <summary>Soft light rays to glow behind the trophy.</summary>
    public Sprite Rays => Get(nameof(Rays));

    /// <summary>A rounded panel for popups and menus; nine-slice.</summary>
    public Sprite Panel => Get(nameof(Panel));

    /// <summary>A glossy pill-shaped button face; nine-slice.</summary>
    public Sprite ButtonFrame => Get(nameof(ButtonFrame));

    /// <summary><see cref="ButtonFrame"/> in white to light grey, the same in every look, for controls that tint it
    /// with a colour of their own (the ads' controls); nine-slice.</summary>
    public Sprite PlainButtonFrame => Get(nameof(PlainButtonFrame));

    /// <summary><see cref="ButtonRound"/> in white to light grey, the same in every look, for controls that tint it
    /// with a colour of their own (close controls).</summary>
    public Sprite PlainButtonRound => Get(nameof(PlainButtonRound));

    /// <summary>The ring around the control that has the keyboard's focus; nine-sliced.</summary>
    public Sprite FocusRing => Get(nameof(FocusRing));

    /// <summary>A key cap of the controls card: light face, darker side, nine-sliced to the width of its label.</summary>
    public Sprite KeyCap => Get(nameof(KeyCap));

    /// <summary>The loading bar's trough; nine-slice.</summary>
    public Sprite ProgressFrame => Get(nameof(ProgressFrame));

    /// <summary>The loading bar's fill, the same size as <see cref="ProgressFrame"/> so both share one rectangle.</summary>
    public Sprite ProgressFill => Get(nameof(ProgressFill));

    /// <summary>The glowing knob that slides along the loading bar.</summary>
    public Sprite LoadingPointer => Get(nameof(LoadingPointer));

    /// <summary>A soft white square shard for the clear bursts.</summary>
    public Sprite ParticleShard => Get(nameof(ParticleShard));

    /// <summary>A white four-pointed sparkle.</summary>
    public Sprite ParticleStar => Get(nameof(ParticleStar));

    /// <summary>A round soft white spark.</summary>
    public Sprite ParticleSpark => Get(nameof(ParticleSpark));

    /// <summary>A plain white picture for flat rectangles (covers, dimmers).</summary>
    public Sprite WhitePixel => Get(nameof(WhitePixel));

    /// <summary>The game's icon (the window's and the desktop menu's), <see cref="ArtValues.iconSize"/> × 2
    /// pixels; <see cref="AppIconArt.Draw(ArtValues, int)"/> draws it at any other size.</summary>
    public Sprite AppIcon => Get(nameof(AppIcon));

    /// <summary>The picture with the given name (one of <see cref="Names"/>). After <see cref="PaintAhead"/> it
    /// waits, when it must, for the worker that makes it.</summary>
    public Sprite Get(string name)
    {
        if (!drawn.TryGetValue(name, out var sprite))
        {
            sprite = Keep(name, ahead is not null && ahead.TryGetValue(name, out var made) ? made.GetAwaiter().GetResult() : painters.Draw(name));
        }
        return sprite;
    }

    /// <summary>
    /// Starts making every picture on worker threads, so that the game thread finds them ready: read from
    /// <paramref name="cacheFile"/> when it holds this build's pictures of these values, else painted side by
    /// side and then written there for the next start (null: no file). Returns at once; the returned task
    /// ends when every picture is made and the file written. Call it once, before the first picture is asked for.
    /// </summary>
    public Task PaintAhead(string? cacheFile)
    {
        if (ahead is not null || drawn.Count > 0)
        {
            throw new InvalidOperationException("the pictures are already being made");
        }
        CacheFile = cacheFile;
        var key = cacheFile is null ? null : ArtCache.KeyOf(Values);
        var cached = cacheFile is null ? null : Task.Run(() =>
        {
            ArtCache.RemoveStale(cacheFile);
            return ArtCache.TryRead(cacheFile, key!);
        });
        ahead = new Dictionary<string, Task<Sprite>>(Names.Count);
        // The pixels as painted, for the file: by the time it is written the host may have let go of them.
        var painted = new System.Collections.Concurrent.ConcurrentDictionary<string, Color32[]>();
        foreach (var name in Names)
        {
            Sprite Paint()
            {
                var sprite = painters.Draw(name);
                painted[name] = sprite.texture.pixels;
                return sprite;
            }
            ahead[name] = cached is null
                ? Task.Run(Paint)
                : cached.ContinueWith(c => c.Result?.GetValueOrDefault(name) ?? Paint(),
                    CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        var all = Task.WhenAll(ahead.Values);
        if (cached is null)
        {
            return all;
        }
        return all.ContinueWith(_ =>
        {
            // Written only when the file did not already hold these pictures.
            if (cached.Result is null && all.IsCompletedSuccessfully)
            {
                ArtCache.TryWrite(cacheFile!, key!, Names.Select(n => (n, ahead[n].Result, painted[n])).ToArray());
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private Sprite Keep(string name, Sprite sprite)
    {
        sprite.name = name;
        sprite.texture.name = name;
        // The pictures only change through Repaint, so a host that has them on the GPU may let go of the
        // pixels; should anything read them again, they are painted anew.
        var source = painters;
        sprite.texture.SetPixelSource(() => source.Draw(name).texture.pixels);
        sprite.texture.Apply();
        drawn[name] = sprite;
        return sprite;
    }

    /// <summary>Paints the named pictures again from <paramref name="values"/> into the textures they already
    /// have, so that everything showing them takes the new look at once. A picture not drawn yet is drawn now in
    /// the new look (the loading screen asks for the look before its pictures); a picture whose size would
    /// change is left as it is.</summary>
    public void Repaint(ArtValues values, params string[] names)
    {
        var fresh = new ArtPainters(values);
        foreach (var name in names)
        {
            if (!drawn.TryGetValue(name, out var old))
            {
                var made = Keep(name, fresh.Draw(name));
                made.texture.SetPixelSource(() => fresh.Draw(name).texture.pixels);
                continue;
            }
            var picture = fresh.Draw(name).texture;
            if (picture.width != old.texture.width || picture.height != old.texture.height)
            {
                continue;
            }
            // Taken whole: copying into the old pixels would first make them again if they were released.
            old.texture.SetPixels(picture.pixels);
            // Made again, the pixels come from the new look.
            old.texture.SetPixelSource(() => fresh.Draw(name).texture.pixels);
            old.texture.Apply();
        }
    }

    /// <summary>Paints the named pictures from <paramref name="values"/> without touching the book, so that it
    /// may run on a worker thread; <see cref="Take"/> then shows them.</summary>
    internal static Repainted PaintFor(ArtValues values, params string[] names) => PaintFor(values, null, names);

    /// <summary>As <see cref="PaintFor(ArtValues, string[])"/>, read from <paramref name="cacheFile"/> when it
    /// holds this build's pictures of these values, else painted and then written there (null: no file).</summary>
    internal static Repainted PaintFor(ArtValues values, string? cacheFile, params string[] names)
    {
        var fresh = new ArtPainters(values);
        var key = cacheFile is null ? null : ArtCache.KeyOf(values);
        var cached = cacheFile is null ? null : ArtCache.TryRead(cacheFile, key!);
        if (cached is not null && names.All(cached.ContainsKey))
        {
            return new Repainted(fresh, names, names.Select(n => cached[n]).ToArray());
        }
        var made = new Sprite[names.Length];
        Parallel.For(0, names.Length, i => made[i] = fresh.Draw(names[i]));
        if (cacheFile is not null)
        {
            ArtCache.TryWrite(cacheFile, key!, names.Select((n, i) => (n, made[i], made[i].texture.pixels)).ToArray());
        }
        return new Repainted(fresh, names, made);
    }

    /// <summary>Shows pictures painted by <see cref="PaintFor"/> in the textures the book already has, as
    /// <see cref="Repaint"/> does; nothing is painted here, unless a picture was not drawn at all yet.</summary>
    internal void Take(Repainted pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var fresh = pictures.Painters;
        for (var i = 0; i < pictures.Names.Count; i++)
        {
            var name = pictures.Names[i];
            var picture = pictures.Sprites[i].texture;
            if (!drawn.TryGetValue(name, out var old))
            {
                var made = Keep(name, pictures.Sprites[i]);
                made.texture.SetPixelSource(() => fresh.Draw(name).texture.pixels);
                continue;
            }
            if (picture.width != old.texture.width || picture.height != old.texture.height)
            {
                continue;
            }
            // The painted array itself becomes the pixels: copying into the old ones would first make them
            // again when the host has let go of them.
            old.texture.SetPixels(picture.pixels);
            old.texture.SetPixelSource(() => fresh.Draw(name).texture.pixels);
            old.texture.Apply();
        }
    }

    /// <summary>Pictures painted ahead by <see cref="PaintFor"/>, with the painters that make them again.</summary>
    internal sealed record Repainted(ArtPainters Painters, IReadOnlyList<string> Names, IReadOnlyList<Sprite> Sprites);

    /// <summary>Draws every picture not drawn yet, before returning (for a loading screen or to look at
    /// them all). The pictures are independent, so they are painted side by side on worker threads; the
    /// book itself is only touched on the calling thread.</summary>
    public IReadOnlyDictionary<string, Sprite> DrawAll()
    {
        var missing = Names.Where(n => !drawn.ContainsKey(n)).ToArray();
        if (ahead is not null)
        {
            // Already being made by the workers of PaintAhead.
            foreach (var name in missing)
            {
                Get(name);
            }
            return drawn;
        }
        var made = new Sprite[missing.Length];
        Parallel.For(0, missing.Length, i => made[i] = painters.Draw(missing[i]));
        for (var i = 0; i < missing.Length; i++)
        {
            Keep(missing[i], made[i]);
        }
        return drawn;
    }

    internal static Vector2 Centre => new(0.5f, 0.5f);
}
