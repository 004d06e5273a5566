using System.Diagnostics;
using System.Text;
using Tessaly.App;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// The two text faces (bold and regular) of the game's one display face, Inter Bold and Medium
/// (<see cref="DisplayFace"/>, restored with the build, so every machine shows the same letters), rasterised
/// once at a large size and drawn smaller through its mipmaps; only when the build lacks it is a
/// sans-serif font found through fontconfig instead. Finding and rasterising the faces is CPU work that
/// runs on worker threads from the moment the set is made (or earlier, through <see cref="Rasterize"/>); only
/// the upload of each face's glyph page happens on the drawing thread, the first time the face is used. When
/// no font file is found or it does not load, raylib's built-in font is used, and the log says so.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly IDebugLog log;
    private readonly Task<Raster> boldRaster;
    private readonly Task<Raster> regularRaster;
    private R.Font? bold;
    private R.Font? regular;

    /// <param name="rasterSize">The pixel size the glyphs are rasterised at.</param>
    /// <param name="log">Where a missing font is reported.</param>
    /// <param name="ahead">Faces already being rasterised (bold, regular), as <see cref="Rasterize"/> gives them.</param>
    public FontSet(int rasterSize, IDebugLog log, (Task<Raster> bold, Task<Raster> regular)? ahead = null)
    {
        this.log = log;
        (boldRaster, regularRaster) = ahead ?? Rasterize(rasterSize);
    }

    /// <summary>Starts finding and rasterising both faces on worker threads; needs no window.</summary>
    public static (Task<Raster> bold, Task<Raster> regular) Rasterize(int rasterSize) =>
        (Task.Run(() => Raster.Make("Bold", "sans-serif:bold", rasterSize)), Task.Run(() => Raster.Make("Medium", "sans-serif", rasterSize)));

    /// <summary>The face for a text; its glyph page goes to the GPU on first use.</summary>
    public R.Font Get(bool isBold) => isBold ? bold ??= Finish(boldRaster) : regular ??= Finish(regularRaster);

    /// <summary>Uploads the glyph page of one face whose rasterising is done and which was not used yet; returns
    /// whether it did. Lets the frames before the first text take the uploads one at a time.</summary>
    public bool WarmOne()
    {
        if (bold is null && boldRaster.IsCompleted)
        {
            bold = Finish(boldRaster);
            return true;
        }
        if (regular is null && regularRaster.IsCompleted)
        {
            regular = Finish(regularRaster);
            return true;
        }
        return false;
    }

    /// <summary>Whether both faces' glyph pages are on the graphics card.</summary>
    public bool Ready => bold is not null && regular is not null;

    public void Dispose()
    {
        Unload(bold);
        Unload(regular);
        bold = regular = null;
        // Faces never used still hold their rasterised glyphs.
        foreach (var t in new[] { boldRaster, regularRaster })
        {
            if (t.IsCompletedSuccessfully && !t.Result.Taken)
            {
                t.Result.Free();
            }
        }
    }

    /// <summary>Every character the game's texts may use: printable ASCII, Latin-1, general punctuation, a few
    /// signs, and every letter of the shipped phrase table in all its languages, in both cases. Each glyph costs page space at
    /// the raster size, so the set follows the texts instead of whole alphabets.</summary>
    internal static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                set.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        set.UnionWith([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7]);
        var phrases = Tessaly.App.LocalizationManager.ShippedPhrases();
        foreach (var key in phrases.Keys)
        {
            foreach (var language in phrases.Languages)
            {
                foreach (var rune in (phrases.Get(key, language) ?? "").EnumerateRunes())
                {
                    if (rune.Value >= 0x20)
                    {
                        // Some labels show their phrase in capitals.
                        set.Add(rune.Value);
                        set.Add(Rune.ToUpperInvariant(rune).Value);
                    }
                }
            }
        }
        return set.ToArray();
    }

    private R.Font Finish(Task<Raster> raster)
    {
        var r = raster.GetAwaiter().GetResult();
        if (r.Problem is { } problem)
        {
            log.LogError(problem);
            return RL.GetFontDefault();
        }
        var font = r.Take();
        RL.SetTextureFilter(font.Texture, R.TextureFilter.Trilinear);
        return font;
    }

    /// <summary>One face rasterised in memory, waiting for its glyph page to be uploaded.</summary>
    internal sealed unsafe class Raster
    {
        // raylib's own spacing between glyphs on the page.
        private const int Padding = 4;

        private R.GlyphInfo* glyphs;
        private R.Rectangle* recs;
        private R.Image page;
        private int count;
        private int size;

        private Raster()
        {
        }

        /// <summary>Why there is no face (the built-in font is used), or null.</summary>
        public string? Problem { get; private set; }

        /// <summary>Whether the face has been handed to the GPU.</summary>
        public bool Taken { get; private set; }

        /// <summary>Rasterises the display face's <paramref name="weight"/>, or, when the build lacks it,
        /// the system font fontconfig gives for <paramref name="pattern"/>.</summary>
        public static Raster Make(string weight, string pattern, int rasterSize)
        {
            var raster = new Raster();
            var data = DisplayFace.Read(weight);
            var file = $"the display face ({weight})";
            if (data is null)
            {
                var found = FindFontFile(pattern);
                if (found is null)
                {
                    raster.Problem = $"no display face (resource {DisplayFace.ResourceName}) and no font found for '{pattern}' (fc-match); using the built-in font";
                    return raster;
                }
                file = found;
                try
                {
                    data = File.ReadAllBytes(found);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    raster.Problem = $"font {found} could not be read ({e.Message}); using the built-in font";
                    return raster;
                }
            }
            var codepoints = Codepoints();
            fixed (byte* bytes = data)
            fixed (int* cps = codepoints)
            {
                raster.glyphs = RL.LoadFontData(bytes, data.Length, rasterSize, cps, codepoints.Length, R.FontType.Default);
            }
            if (raster.glyphs == null)
            {
                raster.Problem = $"font {file} could not be loaded; using the built-in font";
                return raster;
            }
            raster.count = codepoints.Length;
            raster.size = rasterSize;
            R.Rectangle* rects = null;
            raster.page = RL.GenImageFontAtlas(raster.glyphs, &rects, raster.count, rasterSize, Padding, 0);
            raster.recs = rects;
            // The smaller levels are made here, off the drawing thread, and go to the GPU with the page.
            var page = raster.page;
            RL.ImageMipmaps(ref page);
            raster.page = page;
            // The glyphs' own pictures are not needed for drawing: the page holds them all.
            for (var i = 0; i < raster.count; i++)
            {
                RL.UnloadImage(raster.glyphs[i].Image);
                raster.glyphs[i].Image = default;
            }
            return raster;
        }

        /// <summary>The face with its page on the GPU; the page's pixels are released.</summary>
        public R.Font Take()
        {
            Taken = true;
            var font = new R.Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = RL.LoadTextureFromImage(page),
            };
            RL.UnloadImage(page);
            page = default;
            return font;
        }

        public void Free()
        {
            if (glyphs != null)
            {
                RL.UnloadFontData(glyphs, count);
                glyphs = null;
            }
            if (recs != null)
            {
                RL.MemFree(recs);
                recs = null;
            }
            if (page.Data != null)
            {
                RL.UnloadImage(page);
                page = default;
            }
        }
    }

    /// <summary>The font file that <paramref name="program"/> (fontconfig's matcher) names for the pattern, or
    /// null when it cannot be started, fails, names no existing file or has not answered within
    /// <paramref name="timeoutMs"/> (it is then ended).</summary>
    internal static string? FindFontFile(string pattern, string program = "fc-match", int timeoutMs = 3000)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add("--format=%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            // Both streams are read while waiting, so that neither a full pipe nor a matcher that never ends
            // can hold up the start of the game.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            var file = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static void Unload(R.Font? font)
    {
        if (font is { } f && f.Texture.Id != RL.GetFontDefault().Texture.Id)
        {
            RL.UnloadFont(f);
        }
    }
}
