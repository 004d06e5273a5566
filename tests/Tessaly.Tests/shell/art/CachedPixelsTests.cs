using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.Art;

/// <summary>Pictures read from the cache file keep their pixels in the file until the host copies them out.</summary>
public sealed class CachedPixelsTests(ArtBookFixture fixture) : IClassFixture<ArtBookFixture>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-cached-pixels-").FullName;

    private string File => Path.Combine(folder, DataFolder.ArtCacheFile);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Dictionary<string, Sprite> Cached(params string[] names)
    {
        var values = ArtValues.Load();
        Assert.True(ArtCache.TryWrite(File, ArtCache.KeyOf(values),
            names.Select(n => (n, fixture.Book.Get(n), fixture.Book.Get(n).texture.pixels)).ToArray()));
        return ArtCache.TryRead(File, ArtCache.KeyOf(values))!;
    }

    [Fact]
    public void Each_picture_copies_out_its_own_pixels_without_keeping_them_and_is_made_again_after_that()
    {
        string[] names = ["Title", "Background", "Panel"];
        var read = Cached(names);
        // Out of their order in the file: each reads from its own place.
        foreach (var name in names.Reverse())
        {
            var texture = read[name].texture;
            Assert.False(texture.HasPixels);
            var copy = new Color32[texture.width * texture.height];
            texture.CopyPixelsTo(copy);
            Assert.True(fixture.Book.Get(name).texture.pixels.AsSpan().SequenceEqual(copy), $"{name} differs");
            Assert.False(texture.HasPixels);
        }

        // Read once: after that the pixels come from the picture's source, as for a painted one.
        var title = read["Title"].texture;
        var made = new Color32[title.width * title.height];
        title.SetPixelSource(() => made);
        Assert.Same(made, title.pixels);
    }

    [Fact]
    public void A_newer_cache_put_in_place_of_the_file_changes_nothing_for_the_pictures_still_to_be_read()
    {
        var read = Cached("Title", "Panel");
        // As the cache is written: a whole new file moved over the old one.
        var newer = File + ".newer";
        System.IO.File.WriteAllBytes(newer, new byte[16]);
        System.IO.File.Move(newer, File, overwrite: true);

        foreach (var name in new[] { "Panel", "Title" })
        {
            var texture = read[name].texture;
            var copy = new Color32[texture.width * texture.height];
            texture.CopyPixelsTo(copy);
            Assert.True(fixture.Book.Get(name).texture.pixels.AsSpan().SequenceEqual(copy), $"{name} differs");
        }
    }
}
