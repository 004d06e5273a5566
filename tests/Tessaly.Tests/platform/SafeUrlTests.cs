using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class SafeUrlTests
{
    // Only web addresses with a host reach the system's opener; a host alone does not make another scheme safe.
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  HTTPS://Example.com/a  ", true)]
    [InlineData("file://host/x", false)]
    [InlineData("ftp://host/", false)]
    [InlineData("smb://host/share", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_with_a_host_are_taken(string text, bool taken)
    {
        Assert.Equal(taken, SafeUrl.TryParseHttp(text, out var uri));
        if (taken)
        {
            Assert.Contains(uri.Scheme, new[] { "http", "https" });
        }
    }
}
