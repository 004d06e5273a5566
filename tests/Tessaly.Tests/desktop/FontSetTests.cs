using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class FontSetTests
{
    [Fact]
    public void A_font_matcher_that_never_answers_is_ended_and_gives_no_file()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-fonts-");
        try
        {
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
            File.WriteAllText(font, "");
            var matcher = Matcher(folder, $"echo 'noise' >&2\nprintf '%s' '{font}'");

            Assert.Equal(font, FontSet.FindFontFile("sans-serif", matcher));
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
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }
}
