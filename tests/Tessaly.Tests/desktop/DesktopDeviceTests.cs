/*
 * Checks how DesktopDevice deals with the operating system while no outside program is started.
 * OpenerFor only builds the ProcessStartInfo, which is inspected here, and OpenUrl is called only
 * with addresses it has to refuse. The remaining tests cover the name of the system language and a
 * picture asked for before there is a game loop.
 */
using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class DesktopDeviceTests
{
    // The system by name: the program's types are internal, and a public test method cannot take one.
    [Theory]
    [InlineData(nameof(OpenerSystem.Freedesktop), "xdg-open", "")]
    [InlineData(nameof(OpenerSystem.MacOS), "open", "")]
    [InlineData(nameof(OpenerSystem.Windows), "rundll32.exe", "url.dll,FileProtocolHandler")]
    public void The_opener_gets_the_address_as_its_own_argument_without_a_shell(string system, string program, string first)
    {
        // The semicolon, the ampersand, $( ) and the backquotes all mean something to a shell, so
        // the address must arrive as one argument. AbsoluteUri writes the space as %20.
        var address = new Uri("https://example.com/a b?q=1&x=$(reboot);`id`");
        var info = DesktopDevice.OpenerFor(address, Enum.Parse<OpenerSystem>(system));
        Assert.False(info.UseShellExecute);
        Assert.Equal(program, info.FileName);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one has to
        // stay empty.
        Assert.Equal("", info.Arguments);
        var expected = first.Length > 0 ? new[] { first, address.AbsoluteUri } : new[] { address.AbsoluteUri };
        Assert.Equal(expected, info.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("mailto:a@b.c")]
    public void Anything_but_an_http_address_is_refused_and_nothing_starts(string url)
    {
        var device = new DesktopDevice(new MemoryDebugLog());
        Assert.False(device.OpenUrl(url));
    }

    /// <summary>
    /// The script is dropped along with the region: zh-Hant-TW gives "Chinese", without
    /// "Traditional".
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "French")]
    [InlineData("de-DE", "German")]
    [InlineData("vi", "Vietnamese")]
    [InlineData("zh-Hant-TW", "Chinese")]
    [InlineData("", null)]
    public void The_desktops_language_is_named_in_English_without_its_region(string culture, string? expected) =>
        Assert.Equal(expected, DesktopDevice.LanguageOf(System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void A_download_before_the_game_loop_is_attached_answers_null_at_once()
    {
        var device = new DesktopDevice(new MemoryDebugLog());
        var answered = false;
        // Starts as a real texture, so the null at the end can only come from the callback, which
        // must have run before DownloadImage returned.
        Texture2D? picture = new(1, 1);
        device.DownloadImage("https://example.com/a.png", t => { answered = true; picture = t; });
        Assert.True(answered);
        Assert.Null(picture);
    }
}
