using System.Diagnostics;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// The two text faces (bold and regular): a TrueType sans-serif font found through fontconfig, rasterised once
/// at a large size and drawn smaller through its mipmaps. When no font file is found or it does not load,
/// raylib's built-in font is used, and the log says so.
/// </summary>
internal sealed class FontSet(int rasterSize, IDebugLog log) : IDisposable
{
    private R.Font? bold;
    private R.Font? regular;

    /// <summary>The face for a text; loaded on first use.</summary>
    public R.Font Get(bool isBold) => isBold ? bold ??= Load("sans-serif:bold") : regular ??= Load("sans-serif");

    public void Dispose()
    {
        Unload(bold);
        Unload(regular);
        bold = regular = null;
    }

    /// <summary>Every character the game's texts may use: Latin-1, Latin Extended-A and -B, the Vietnamese
    /// letters of Latin Extended Additional, general punctuation and a few signs.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x24F);
        Range(0x1EA0, 0x1EF9);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    private R.Font Load(string pattern)
    {
        var file = FindFontFile(pattern);
        if (file is not null)
        {
            var codepoints = Codepoints();
            var font = RL.LoadFontEx(file, rasterSize, codepoints, codepoints.Length);
            if (RL.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, R.TextureFilter.Trilinear);
                return font;
            }
            log.LogError($"font {file} could not be loaded; using the built-in font");
        }
        else
        {
            log.LogError($"no font found for '{pattern}' (fc-match); using the built-in font");
        }
        return RL.GetFontDefault();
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
