using Tessaly.Platform;
using Tessaly.Shell;

namespace Tessaly.Tests.Shell.Art;

/// <summary>Writes every picture as a PNG into the folder named by TESSALY_ART_DIR, to look at them;
/// does nothing when the variable is not set. (How long drawing takes is measured in bench/.)</summary>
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
        foreach (var (name, sprite) in book.DrawAll())
        {
            PngWriter.Save(sprite.texture, Path.Combine(folder, name + ".png"));
        }
        PngWriter.Save(ArtPreview.Sheet(book.DrawAll()), Path.Combine(folder, "sheet.png"));
        PngWriter.Save(ArtPreview.Mock(book), Path.Combine(folder, "mock.png"));
        PngWriter.Save(ArtPreview.Icons(book), Path.Combine(folder, "icons.png"));
    }
}
