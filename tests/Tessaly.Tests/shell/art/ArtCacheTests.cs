/*
 * Checks the cache file that spares a later start from painting its pictures again. A book's
 * PaintAhead, or PaintFor with a list of names, reads the file when it holds pictures for the same
 * art values, and otherwise paints them and writes the file. Tests run this twice with separate
 * books, changing or damaging the file in between, and compare pixels with the fixture's freshly
 * drawn book. Unchanged write times show that the file was reused.
 */
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.Art;

public sealed class ArtCacheTests(ArtBookFixture fixture) : IClassFixture<ArtBookFixture>, IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test case, so each case gets its own
    /// empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-art-").FullName;

    /// <summary>
    /// This property hides the File class inside these tests, which is why System.IO.File is
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(folder, DataFolder.ArtCacheFile);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Pictures_painted_ahead_are_written_once_and_read_back_the_same_on_the_next_start()
    {
        var first = new ArtBook(ArtValues.Load());
        await first.PaintAhead(File);
        Assert.True(System.IO.File.Exists(File));
        var written = System.IO.File.GetLastWriteTimeUtc(File);

        // A second book shares no drawn pictures with the first, so it stands for the next start
        // of the game.
        var second = new ArtBook(ArtValues.Load());
        await second.PaintAhead(File);
        // A file that already holds these pictures is not written again.
        Assert.Equal(written, System.IO.File.GetLastWriteTimeUtc(File));
        foreach (var name in ArtBook.Names)
        {
            var painted = fixture.Book.Get(name);
            var read = second.Get(name);
            Assert.Equal(name, read.name);
            // The file must carry the layout as well as the pixels: a lost pivot, border or scale
            // would misplace a picture whose pixels are perfect.
            Assert.Equal((painted.rect, painted.pivot, painted.pixelsPerUnit, painted.border, painted.texture.smooth),
                (read.rect, read.pivot, read.pixelsPerUnit, read.border, read.texture.smooth));
            Assert.True(painted.texture.pixels.AsSpan().SequenceEqual(read.texture.pixels), $"{name} differs");
            Assert.True(read.texture.Version > 0);
        }
    }

    [Fact]
    public void A_look_painted_for_a_theme_switch_is_written_once_and_read_back_the_same()
    {
        var values = ArtValues.Load();
        values.boardFill = "#204060";
        string[] names = ["Background", "BoardPanel", "TileDark"];
        // The first call finds no file, so it paints and writes; the second, with equal values and
        // names, must read.
        var painted = ArtBook.PaintFor(values, File, names);
        var written = System.IO.File.GetLastWriteTimeUtc(File);

        var read = ArtBook.PaintFor(values, File, names);

        Assert.Equal(written, System.IO.File.GetLastWriteTimeUtc(File));
        // Sprites come back in the order of the names asked for, which the loop below relies on to
        // pair them by index.
        Assert.Equal(names, read.Names);
        for (var i = 0; i < names.Length; i++)
        {
            Assert.True(painted.Sprites[i].texture.pixels.AsSpan().SequenceEqual(read.Sprites[i].texture.pixels), $"{names[i]} differs");
            Assert.Equal(painted.Sprites[i].border, read.Sprites[i].border);
        }
    }

    [Fact]
    public async Task Changed_art_values_or_a_damaged_file_are_painted_again_and_the_file_replaced()
    {
        var values = ArtValues.Load();
        await new ArtBook(values).PaintAhead(File);
        // Kept to compare with the file after the repair, since equal values must give a file of
        // equal length.
        var length = new FileInfo(File).Length;

        // Other values: another key, so the pictures are painted from the new values and the file rewritten.
        var other = ArtValues.Load();
        other.backgroundTop = "#FF0000";
        // The key is derived from the art values, so a single changed colour is enough to make the
        // old file unusable.
        Assert.NotEqual(ArtCache.KeyOf(values), ArtCache.KeyOf(other));
        var changed = new ArtBook(other);
        await changed.PaintAhead(File);
        Assert.Equal(ArtCache.KeyOf(other), ReadKey());
        // The new top colour shows in the first pixel, proving that the old picture was not served
        // under the new key.
        Assert.NotEqual(fixture.Book.Background.texture.pixels[0], changed.Background.texture.pixels[0]);

        // Cut short: ignored, painted, written whole again.
        using (var stream = new FileStream(File, FileMode.Open))
        {
            stream.SetLength(stream.Length / 2);
        }
        var repaired = new ArtBook(values);
        await repaired.PaintAhead(File);
        Assert.True(repaired.Background.texture.pixels.AsSpan().SequenceEqual(fixture.Book.Background.texture.pixels));
        Assert.Equal(length, new FileInfo(File).Length);
        Assert.NotNull(ArtCache.TryRead(File, ArtCache.KeyOf(values)));
    }

    /// <summary>
    /// The counts are one below zero, the largest int, and one that is a plausible size but far
    /// more pictures than were written.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(100_000)]
    public async Task A_damaged_picture_count_is_ignored_and_the_file_written_anew(int count)
    {
        var values = ArtValues.Load();
        await new ArtBook(values).PaintAhead(File);
        using (var stream = new FileStream(File, FileMode.Open))
        using (var writer = new BinaryWriter(stream))
        {
            // After the two strings at the start: the magic and the key.
            using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            reader.ReadString();
            reader.ReadString();
            writer.Write(count);
        }
        var book = new ArtBook(values);
        await book.PaintAhead(File);
        Assert.True(book.Background.texture.pixels.AsSpan().SequenceEqual(fixture.Book.Background.texture.pixels));
        Assert.NotNull(ArtCache.TryRead(File, ArtCache.KeyOf(values)));
    }

    [Fact]
    public async Task Half_written_files_of_a_killed_game_are_removed_at_the_next_start()
    {
        // A number between the cache name and ".new" marks a leftover to delete; a name such as
        // ".notes.new" must survive.
        var stale = Path.Combine(folder, DataFolder.ArtCacheFile + ".4242.new");
        var other = Path.Combine(folder, DataFolder.ArtCacheFile + ".notes.new");
        System.IO.File.WriteAllBytes(stale, new byte[1000]);
        System.IO.File.WriteAllText(other, "not one of ours");
        await new ArtBook(ArtValues.Load()).PaintAhead(File);
        Assert.False(System.IO.File.Exists(stale));
        Assert.True(System.IO.File.Exists(other));
        // Nothing else ending in ".new" may remain, so the run also has to clear up its own
        // temporary file.
        Assert.Empty(Directory.GetFiles(folder, "*.new").Except([other]));
    }

    [Fact]
    public async Task A_cache_that_cannot_be_written_leaves_the_pictures_painted()
    {
        // The parent folder does not exist, so the write fails; PaintAhead must neither throw nor
        // create it.
        var blocked = Path.Combine(folder, "missing", DataFolder.ArtCacheFile);
        var book = new ArtBook(ArtValues.Load());
        await book.PaintAhead(blocked);
        Assert.False(System.IO.File.Exists(blocked));
        Assert.True(book.Title.texture.pixels.AsSpan().SequenceEqual(fixture.Book.Title.texture.pixels));
    }

    /// <summary>
    /// Skips the first string and returns the second, the key; this breaks if the order at the
    /// start of the file changes.
    /// </summary>
    private string ReadKey()
    {
        using var reader = new BinaryReader(System.IO.File.OpenRead(File));
        reader.ReadString();
        return reader.ReadString();
    }
}
