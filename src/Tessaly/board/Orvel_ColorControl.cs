using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The palette: hands out piece colours in palette order from a random start and holds, for every
/// colour, <see cref="preload"/> pre-computed grey steps (step j desaturated by j / preload).
/// </summary>
public sealed partial class Orvel_ColorControl : Behaviour
{
    /// <summary>The palette; entry i has ID = i. All pictures share the pixel size of entry 0.</summary>
    public SpriteData[] sprites = [];

    /// <summary>The next-colour counter.</summary>
    public int count;

    /// <summary>Grey steps per colour (board.json).</summary>
    public int preload;

    /// <summary>The palette pictures' textures.</summary>
    public Texture2D[] spriteTexs = [];

    /// <summary><c>preloadSprite[i][j]</c> is colour i desaturated by j / <see cref="preload"/>.</summary>
    public Sprite[][] preloadSprite = [];

    /// <summary>Pixel size of palette entry 0.</summary>
    public int width;

    /// <summary>Pixel size of palette entry 0.</summary>
    public int height;

    /// <summary>Pixels per world unit of palette entry 0.</summary>
    public float pixelsPerUnit;

    private bool prepared;

    // Colours whose grey steps are made, while not all are.
    private int preparedColours;

    /// <summary>Prepares the palette once: a random first colour (from the seeded colour stream, apart
    /// from the display's draws) and every grey step.</summary>
    protected override void Start()
    {
        count = BoardCalls.Colours.Range(0, sprites.Length);
        PrepareGreySteps();
    }

    /// <summary>The next piece colour: <c>sprites[count mod length]</c>, then count grows by one.</summary>
    public SpriteData GetRandSpriteData()
    {
        // Non-negative modulo: the counter only grows, but it may pass int.MaxValue in a very long run.
        var n = sprites.Length;
        var i = ((count % n) + n) % n;
        count++;
        return sprites[i];
    }

    /// <summary>Palette entry <paramref name="index"/>.</summary>
    public SpriteData GetSpriteData(int index) => sprites[index];

    /// <summary>
    /// Colour <paramref name="ID"/> at grey level <paramref name="t"/>: step round-half-even(t × preload),
    /// at most preload − 1 (and at least 0).
    /// </summary>
    public Sprite GetSprite(int ID, float t)
    {
        PrepareGreySteps();
        var steps = preloadSprite[ID];
        var j = Mathf.RoundToInt(t * preload);
        j = Math.Clamp(j, 0, steps.Length - 1);
        return steps[j];
    }

    /// <summary>A copy of <paramref name="source"/> with every pixel moved towards its luminance by
    /// <paramref name="t"/>; opacity is kept.</summary>
    public static Texture2D Desaturate(Texture2D source, float t, int width, int height)
    {
        var result = new Texture2D(width, height, $"{source.name} grey {t:0.###}");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = x < source.width && y < source.height ? source.GetPixel(x, y) : default;
                var l = (0.2126f * p.r) + (0.7152f * p.g) + (0.0722f * p.b);
                result.SetPixel(x, y, new Color32(
                    Channel(p.r + ((l - p.r) * t)),
                    Channel(p.g + ((l - p.g) * t)),
                    Channel(p.b + ((l - p.b) * t)),
                    p.a));
            }
        }

        result.Apply();
        return result;
    }

    /// <summary>Gives palette entry i the picture <paramref name="pictures"/>[i] (same size as its own), drawn
    /// into the texture it already has so that every block showing it changes at once; the grey steps of the
    /// grey-out, once made, are made again from it.</summary>
    public void RepaintPalette(IReadOnlyList<Texture2D> pictures) =>
        RepaintPalette(pictures, prepared ? GreySteps(pictures, preloadSprite.Select(s => s.Length).DefaultIfEmpty(0).Max(), width, height) : null);

    /// <summary>As <see cref="RepaintPalette(IReadOnlyList{Texture2D})"/>, with grey steps already made by
    /// <see cref="GreySteps"/> (null: none made), so that nothing is computed here.</summary>
    public void RepaintPalette(IReadOnlyList<Texture2D> pictures, Texture2D[][]? greys)
    {
        if (!prepared)
        {
            // Grey steps made part way were made from the old pictures: they are made again when needed.
            preparedColours = 0;
        }
        for (var i = 0; i < sprites.Length && i < pictures.Count; i++)
        {
            var tex = sprites[i].sprite.texture;
            var picture = pictures[i];
            if (picture.width != tex.width || picture.height != tex.height)
            {
                continue;
            }
            tex.SetPixels(picture.pixels);
            tex.Apply();
            if (!prepared || i >= preloadSprite.Length)
            {
                continue;
            }
            var steps = preloadSprite[i];
            for (var j = 0; j < steps.Length; j++)
            {
                var target = steps[j].texture;
                var grey = greys is not null && i < greys.Length && j < greys[i].Length
                    && greys[i][j].width == target.width && greys[i][j].height == target.height
                    ? greys[i][j]
                    : Desaturate(tex, j / (float)steps.Length, target.width, target.height);
                target.SetPixels(grey.pixels);
                target.Apply();
            }
        }
    }

    /// <summary>The grey steps of <paramref name="pictures"/>: <c>[i][j]</c> is picture i desaturated by
    /// j / <paramref name="steps"/>, <paramref name="width"/> × <paramref name="height"/> pixels. Touches no
    /// game object, so it may run on a worker thread.</summary>
    public static Texture2D[][] GreySteps(IReadOnlyList<Texture2D> pictures, int steps, int width, int height)
    {
        var greys = new Texture2D[pictures.Count][];
        for (var i = 0; i < greys.Length; i++)
        {
            greys[i] = new Texture2D[Math.Max(steps, 0)];
            for (var j = 0; j < greys[i].Length; j++)
            {
                greys[i][j] = Desaturate(pictures[i], j / (float)steps, width, height);
            }
        }
        return greys;
    }

    private void PrepareGreySteps()
    {
        while (PrepareGreyColour())
        {
        }
    }

    /// <summary>Makes the grey steps of the next colour that has none yet; returns whether colours remain. Lets a
    /// loading screen spread the palette's grey steps over its frames; the first use of a grey makes the rest.</summary>
    public bool PrepareGreyColour()
    {
        if (prepared || sprites.Length == 0)
        {
            return false;
        }

        if (preparedColours == 0)
        {
            var first = sprites[0].sprite;
            width = (int)first.rect.width;
            height = (int)first.rect.height;
            pixelsPerUnit = first.pixelsPerUnit;
            spriteTexs = new Texture2D[sprites.Length];
            preloadSprite = new Sprite[sprites.Length][];
        }
        var i = preparedColours++;
        var steps = Math.Max(preload, 1);
        var tex = sprites[i].sprite.texture;
        spriteTexs[i] = tex;
        preloadSprite[i] = new Sprite[steps];
        for (var j = 0; j < steps; j++)
        {
            var grey = Desaturate(tex, j / (float)steps, width, height);
            preloadSprite[i][j] = Sprite.Create(grey, pixelsPerUnit);
        }
        prepared = preparedColours == sprites.Length;
        return !prepared;
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
