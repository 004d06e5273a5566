using Tessaly.Platform;
using Tessaly.Shell;

namespace Tessaly.Tests.Shell.Art;

/// <summary>Writes every picture as a PNG into the folder named by TESSALY_ART_DIR, to look at them;
/// does nothing when the variable is not set.</summary>
public sealed class ArtPreviewTests
{
    [Fact]
    public void Pictures_are_written_for_review_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("TESSALY_ART_DIR");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        Directory.CreateDirectory(folder);
        var book = new ArtBook(ArtValues.Load());
        // How long each picture takes to draw, for the reviewer (nothing is asserted about it).
        var times = new List<string>();
        var total = System.Diagnostics.Stopwatch.StartNew();
        foreach (var name in ArtBook.Names)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            book.Get(name);
            times.Add($"{name}\t{watch.Elapsed.TotalMilliseconds:F1} ms");
        }
        times.Add($"all\t{total.Elapsed.TotalMilliseconds:F1} ms");
        var second = new ArtBook(ArtValues.Load());
        foreach (var name in ArtBook.Names)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            second.Get(name);
            times.Add($"again {name}\t{watch.Elapsed.TotalMilliseconds:F1} ms");
        }
        File.WriteAllLines(Path.Combine(folder, "times.txt"), times);
        foreach (var (name, sprite) in book.DrawAll())
        {
            PngWriter.Save(sprite.texture, Path.Combine(folder, name + ".png"));
        }
        PngWriter.Save(ArtPreview.Sheet(book.DrawAll()), Path.Combine(folder, "sheet.png"));
        PngWriter.Save(ArtPreview.Mock(book), Path.Combine(folder, "mock.png"));
    }
}
