using BenchmarkDotNet.Attributes;
using Tessaly.App;

namespace Tessaly.Bench;

/// <summary>Synthesizing the game's sound clips at the game's sample rate: all 23 together (what start-up
/// pays) and each on its own.</summary>
[MemoryDiagnoser]
public class SoundSynthBench
{
    private static readonly TypeAudio[] All = Enum.GetValues<TypeAudio>();

    public static IEnumerable<TypeAudio> Clips => All;

    [ParamsSource(nameof(Clips))]
    public TypeAudio Clip { get; set; }

    [Benchmark(Description = "Synthesize one clip")]
    public float[] One() => SoundSynth.Synthesize(Clip);
}
