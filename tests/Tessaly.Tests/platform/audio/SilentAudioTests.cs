/*
 * Checks a sound backend that records which clips were started and when, and clips that make their
 * samples on demand. The backend takes its time from a function, so a test sets the clock itself
 * instead of waiting. The last test runs a whole headless game and then looks at whether the
 * default clips hold samples.
 */
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class SilentAudioTests
{
    [Fact]
    public void The_backend_keeps_the_latest_starts_in_order_and_counts_all_of_them()
    {
        var now = 0d;
        var backend = new SilentAudioBackend(() => now);
        var clips = new[] { new AudioClip("a", new float[10], 100), new AudioClip("b", new float[10], 100) };
        var voices = clips.Select(backend.CreateVoice).ToArray();
        // Far more starts than the backend keeps, and not a multiple of the capacity, so old
        // entries must have been dropped part way through a round.
        var starts = SilentAudioBackend.RecentCapacity * 3 + 5;
        for (var i = 0; i < starts; i++)
        {
            now = i;
            voices[i % 2].Play();
        }

        Assert.Equal(SilentAudioBackend.RecentCapacity, backend.Played.Count);
        // With capacity C the starts are timed 0 to 3C + 4, and the kept ones are 2C + 5 to 3C +
        // 4, oldest first.
        Assert.Equal(Enumerable.Range(starts - SilentAudioBackend.RecentCapacity, SilentAudioBackend.RecentCapacity).Select(i => (double)i),
            backend.Played.Select(p => p.time));
        // Reading by index must give the same order as enumerating.
        Assert.Equal(backend.Played.Select(p => p.time), Enumerable.Range(0, backend.Played.Count).Select(i => backend.Played[i].time));
        Assert.Equal(starts, backend.TotalPlayed);
        // Even turns play "a", starting with turn 0, so "a" gets the extra start when the total is
        // odd.
        Assert.Equal((starts + 1) / 2, backend.PlayCount("a"));
        Assert.Equal(starts / 2, backend.PlayCount("b"));
        Assert.Equal(0, backend.PlayCount("c"));
    }

    [Fact]
    public void A_clip_from_a_source_knows_its_length_makes_its_samples_once_and_can_let_go_of_them()
    {
        var made = 0;
        var clip = new AudioClip("tone", 50, () => { made++; return new float[50]; }, 100);
        var backend = new SilentAudioBackend(() => 0.2);
        var voice = backend.CreateVoice(clip);
        voice.Play();

        // 50 samples at 100 per second last 0.5 s. Length and playing state come from the declared
        // count, so neither calls the factory.
        Assert.Equal(0.5f, clip.length);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0, made);
        Assert.False(clip.HasSamples);

        Assert.Same(clip.samples, clip.samples);
        Assert.Equal(1, made);
        clip.ReleaseSamples();
        Assert.False(clip.HasSamples);
        Assert.Equal(50, clip.samples.Length);
        Assert.Equal(2, made);

        // The declared count is checked when the samples are first read, not in the constructor.
        var wrong = new AudioClip("short", 50, () => new float[49], 100);
        Assert.Throws<InvalidOperationException>(() => wrong.samples);
    }

    [Fact]
    public void A_headless_game_plays_its_sounds_without_synthesizing_any()
    {
        // The run writes to a folder of its own, removed even when an assert fails.
        var folder = Directory.CreateTempSubdirectory("tessaly-silent-").FullName;
        try
        {
            var env = new Tessaly.Desktop.HostEnvironment(_ => null, TextWriter.Null, TextWriter.Null, IsLinux: true);
            var code = Tessaly.Desktop.DesktopApp.Run(["--headless", "--autoplay", "--timescale", "8", "--games", "1", "--frames", "100000", "--seed", "5", "--data-dir", folder], env);
            Assert.Equal(0, code);
            Assert.All(SoundBank.DefaultInputs(), input => Assert.False(input.audioClip.HasSamples, $"{input.audioClip.name} was synthesized"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
