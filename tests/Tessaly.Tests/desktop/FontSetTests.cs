/*
 * Checks where the game's fonts come from: the display face read out of a package file, a system
 * font found by asking a matcher program, and the set of codepoints the glyphs must cover. The
 * matcher tests put a small shell script in place of the real program and pass its path to
 * FontSet.FindFontFile, so they do not depend on the fonts installed.
 */
using Tessaly.App;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class FontSetTests
{
    [Theory]
    [InlineData("Bold")]
    [InlineData("Medium")]
    public void The_display_face_comes_with_the_build_as_a_TrueType_file(string weight)
    {
        var face = DisplayFace.Read(weight);
        Assert.NotNull(face);
        // A TrueType file starts with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, face!.AsSpan(0, 4).ToArray());
    }

    [Fact]
    public void A_missing_or_foreign_package_file_gives_no_face()
    {
        // Three ways to have no face: the file is absent, the file is an assembly without the face
        // (this test's own), or the weight is not in the package.
        Assert.Null(DisplayFace.Read("Bold", Path.Combine(Path.GetTempPath(), "no-such-face.dll")));
        Assert.Null(DisplayFace.Read("Bold", typeof(FontSetTests).Assembly.Location));
        Assert.Null(DisplayFace.Read("Black"));
    }

    [Fact]
    public void A_font_matcher_that_never_answers_is_ended_and_gives_no_file()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-fonts-");
        try
        {
            // With exec the sleep takes the place of the shell, so ending that one process leaves
            // no child behind holding the output open.
            var matcher = Matcher(folder, "exec sleep 60");

            var started = DateTime.UtcNow;
            Assert.Null(FontSet.FindFontFile("sans-serif", matcher, timeoutMs: 200));
            // Not a speed check: without the timeout the call would wait for the whole minute.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_file_the_matcher_names_is_taken_when_it_exists()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-fonts-");
        try
        {
            var font = Path.Combine(folder.FullName, "face.ttf");
            // An empty file will do, as only its existence matters to the search.
            File.WriteAllText(font, "");
            // The noise on standard error must not end up in the path, and printf writes the path
            // without a line end.
            var matcher = Matcher(folder, $"echo 'noise' >&2\nprintf '%s' '{font}'");

            Assert.Equal(font, FontSet.FindFontFile("sans-serif", matcher));
            // The matcher still gives the same answer, so the null that follows shows that the
            // path is checked on disk.
            File.Delete(font);
            Assert.Null(FontSet.FindFontFile("sans-serif", matcher));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A stand-in for the font matcher: a shell script with the given body.</summary>
    private static string Matcher(DirectoryInfo folder, string body)
    {
        var path = Path.Combine(folder.FullName, "fc-match");
        File.WriteAllText(path, $"#!/bin/sh\n{body}\n");
        if (!OperatingSystem.IsWindows())
        {
            // A script needs the execute bit to be started directly, and this call is not
            // supported on Windows.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    [Fact]
    public void The_glyph_set_holds_every_letter_of_every_shipped_phrase_in_both_cases_and_the_common_signs()
    {
        var set = FontSet.Codepoints().ToHashSet();
        // Texts are taken apart into runes, so a character stored as a surrogate pair counts as
        // one codepoint. Control characters such as line breaks need no glyph and are left out,
        // and a phrase missing in a language counts as empty.
        var phrases = Tessaly.App.LocalizationManager.ShippedPhrases();
        // Some labels show their phrase in capitals.
        var letters = phrases.Keys.SelectMany(k => phrases.Languages.Select(l => phrases.Get(k, l) ?? ""))
            .SelectMany(t => new[] { t, t.ToUpperInvariant() })
            .SelectMany(t => t.EnumerateRunes()).Where(r => r.Value >= 0x20).Select(r => r.Value).Distinct().ToList();
        // Makes sure the phrases reach beyond Latin-1; otherwise the next check could pass on a
        // very small set.
        Assert.Contains(letters, c => c > 0xFF);
        Assert.All(letters, c => Assert.Contains(c, set));
        Assert.All("0123456789+-%:/×€é", c => Assert.Contains(c, set));
    }
}
