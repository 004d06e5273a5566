using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>Drawing one picture of the art book at a time, to see which pictures the book's cost comes
/// from. Not part of the quick run; select it with <c>--filter '*ArtPicture*'</c>.</summary>
[MemoryDiagnoser]
public class ArtPictureBench
{
    private ArtValues values = null!;

    public static IEnumerable<string> Pictures => ArtBook.Names;

    [ParamsSource(nameof(Pictures))]
    public string Picture { get; set; } = "";

    [GlobalSetup]
    public void Setup() => values = ArtValues.Load();

    [Benchmark(Description = "draw one picture")]
    public Sprite Draw() => new ArtBook(values).Get(Picture);
}
