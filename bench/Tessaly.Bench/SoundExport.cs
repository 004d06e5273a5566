using System.Globalization;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>Writes every synthesized clip as a 16-bit WAV file (mono, or stereo for the music), so the sounds can be listened to.</summary>
public static class SoundExport
{
    /// <summary>
    /// Writes <c>NAME.wav</c> for every sound id into <paramref name="folder"/> (created when missing) and
    /// writes one line per clip to <paramref name="report"/>: file name, length in seconds, peak level.
    /// </summary>
    public static void WriteAll(string folder, TextWriter report)
    {
        Directory.CreateDirectory(folder);
        var rate = SoundSynth.DefaultSampleRate;
        foreach (var id in Enum.GetValues<TypeAudio>())
        {
            var samples = SoundSynth.Synthesize(id, rate);
            var channels = SoundSynth.Channels(id);
            var file = Path.Combine(folder, $"{id}.wav");
            File.WriteAllBytes(file, WavEncoder.EncodePcm16(samples, rate, channels));
            var peak = 0f;
            foreach (var s in samples)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }

            report.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{id + ".wav",-24} {samples.Length / (double)(rate * channels),7:0.000} s  peak {peak:0.000}{(SoundSynth.LoopsByDefault(id) ? "  (loops)" : "")}"));
        }
    }
}
