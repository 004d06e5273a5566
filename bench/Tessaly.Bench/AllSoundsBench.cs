using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>What the sound bank pays at start-up at the game's sample rate: the 22 effect clips synthesized and
/// the music's stream readied (it is made as it plays, so no whole-length buffer of it exists); and what the
/// sound device's thread pays for one buffer of the music as it plays.</summary>
[MemoryDiagnoser]
public class AllSoundsBench
{
    private static readonly TypeAudio[] All = Enum.GetValues<TypeAudio>();

    private readonly float[] buffer = new float[2 * 1024];
    private ISampleStream music = null!;

    [GlobalSetup]
    public void Setup() => music = SoundSynth.OpenStream(TypeAudio.SoundBG);

    [Benchmark(Description = "Make the sound bank: 22 clips and the music's stream")]
    public long AllClips()
    {
        long samples = 0;
        foreach (var id in All)
        {
            if (SoundSynth.IsStreamed(id))
            {
                _ = SoundSynth.OpenStream(id);
            }
            else
            {
                samples += SoundSynth.Synthesize(id).Length;
            }
        }

        return samples;
    }

    [Benchmark(Description = "The music, one device buffer of 1024 frames")]
    public float MusicBuffer()
    {
        music.Read(buffer);
        return buffer[^1];
    }
}
