/*
 * Checks that a texture gives up its pixels only when a source can rebuild them, and that the
 * rebuild happens on the next read.
 */
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Render;

public sealed class TexturePixelsTests
{
    [Fact]
    public void Released_pixels_come_back_from_the_source_and_a_texture_without_one_keeps_its_own()
    {
        var made = 0;
        var texture = new Texture2D(2, 1);
        texture.SetPixel(1, 0, new Color32(9, 8, 7, 255));
        Assert.False(texture.ReleasePixels());
        Assert.Equal(new Color32(9, 8, 7, 255), texture.GetPixel(1, 0));

        texture.SetPixelSource(() => { made++; return [new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8)]; });
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        var version = texture.Version;
        Assert.Equal(new Color32(5, 6, 7, 8), texture.GetPixel(1, 0));
        // GetPixel has already rebuilt the array; these reads must reuse it, so made stays 1.
        Assert.Same(texture.pixels, texture.pixels);
        Assert.Equal(1, made);
        // Reloading the pixels does not count as a change of content.
        Assert.Equal(version, texture.Version);

        var wrong = new Texture2D(2, 2);
        // Three colours for four pixels: the error comes when the pixels are read, not when they
        // are released.
        wrong.SetPixelSource(() => new Color32[3]);
        wrong.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => wrong.pixels);
    }
}
