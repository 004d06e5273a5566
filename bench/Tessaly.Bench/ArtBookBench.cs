using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>Drawing every picture of the game's art book, as a loading screen does once per game.</summary>
[MemoryDiagnoser]
public class ArtBookBench
{
    private ArtValues values = null!;

    [GlobalSetup]
    public void Setup() => values = ArtValues.Load();

    [Benchmark(Description = "ArtValues.Load")]
    public ArtValues LoadValues() => ArtValues.Load();

    [Benchmark(Description = "ArtBook.DrawAll")]
    public IReadOnlyDictionary<string, Sprite> DrawAll() => new ArtBook(values).DrawAll();
}
