using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class MixerVoicesTests
{
    private const int Rate = 1000;

    private static float[] Left(Mixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer.Where((_, i) => i % 2 == 0).ToArray();
    }

    // A clip whose samples are still being made (the music) never holds up the game's thread: its voice is a
    // stand-in that remembers what it was asked, plays nothing and says it plays, and is handed to the mixer,
    // from the clip's start, at the first update after the samples are made. A clip already made plays at once.
    // A streamed clip waits the same way while its stream is readied.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_still_being_made_plays_from_its_start_once_made_and_never_waits(bool streamed)
    {
        var mixer = new Mixer(Rate);
        var asked = new List<string>();
        var voices = new MixerVoices(mixer, clip => asked.Add(clip.name));
        var music = streamed
            ? new AudioClip("music", 2 * Rate * 2, () => new Steady(0.8f), Rate, channels: 2)
            : new AudioClip("music", 2 * Rate * 2, () => Enumerable.Repeat(0.8f, 2 * Rate * 2).ToArray(), Rate, channels: 2);

        var voice = voices.CreateVoice(music);
        voice.Loop = true;
        voice.Volume = 0.5f;
        voice.Play();

        Assert.False(music.HasSamples);
        Assert.Equal(["music"], asked);
        Assert.True(voice.IsPlaying);
        Assert.All(Left(mixer, 100), s => Assert.Equal(0f, s));
        voices.Update();
        Assert.Equal(1, voices.Waiting);

        // The worker makes the samples; the next frame's update starts the voice as it was asked.
        music.Prepare();
        voices.Update();
        Assert.Equal(0, voices.Waiting);
        var heard = Left(mixer, 200);
        Assert.Equal(0.4f, heard[^1], 4);
        Assert.True(voice.IsPlaying && voice.Loop);

        voice.Stop();
        Left(mixer, 100);
        Assert.All(Left(mixer, 10), s => Assert.Equal(0f, s));

        var click = new AudioClip("click", [0f, 0.5f, 0.5f, 0f], Rate);
        voices.CreateVoice(click).Play();
        Assert.Equal(["music"], asked);
        Assert.Equal(0.5f, Left(mixer, 3)[1]);
    }

    private sealed class Steady(float level) : ISampleStream
    {
        public void Read(Span<float> output) => output.Fill(level);

        public ISampleStream Copy() => new Steady(level);
    }
}
