using BenchmarkDotNet.Attributes;
using Tessaly.App;

namespace Tessaly.Bench;

/// <summary>Synthesizing all 23 sound clips at the game's sample rate, as the sound bank does at start-up.</summary>
[MemoryDiagnoser]
public class AllSoundsBench
{
    private static readonly TypeAudio[] All = Enum.GetValues<TypeAudio>();

    [Benchmark(Description = "Synthesize all 23 clips")]
    public long AllClips()
    {
        long samples = 0;
        foreach (var id in All)
        {
            samples += SoundSynth.Synthesize(id).Length;
        }

        return samples;
    }
}
