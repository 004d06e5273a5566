using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class MixerTests
{
    private const int Rate = 1000;

    // A steady clip (every sample 0.8) makes any step in loudness plain to see in the output.
    private static float[] Steady(int frames, float level = 0.8f) => Enumerable.Repeat(level, frames).ToArray();

    private static float[] Render(Mixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer.Where((_, i) => i % 2 == 0).ToArray();
    }

    // Every change of loudness, from the moment it is asked: the level it starts from, the level it ends at,
    // and no step between two frames bigger than one frame of a ramp of 20 ms or more; a start or stop (to or
    // from silence) takes 20 to 50 ms, a smaller change no longer.
    [Theory]
    [InlineData("stop", 0.8f, 0f)]
    [InlineData("master off", 0.8f, 0f)]
    [InlineData("master on", 0f, 0.8f)]
    [InlineData("volume off", 0.8f, 0f)]
    [InlineData("volume half", 0.8f, 0.4f)]
    [InlineData("start", 0f, 0.8f)]
    public void Every_change_of_loudness_ramps_over_20_to_50_ms(string change, float from, float to)
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.CreateVoice(Steady(10 * Rate), 1, Rate);
        voice.Loop = true;
        if (change == "master on")
        {
            mixer.MasterVolume = 0f;
        }
        if (change != "start")
        {
            voice.Play();
        }
        Render(mixer, Rate / 10);
        switch (change)
        {
            case "stop": voice.Stop(); break;
            case "master off": mixer.MasterVolume = 0f; break;
            case "master on": mixer.MasterVolume = 1f; break;
            case "volume off": voice.Volume = 0f; break;
            case "volume half": voice.Volume = 0.5f; break;
            case "start": voice.Play(); break;
        }
        var after = Render(mixer, Rate / 10);
        Assert.Equal(from, after[0], 0.05f);
        Assert.Equal(to, after[^1], 0.001f);
        var steps = after.Zip(after.Skip(1), (a, b) => MathF.Abs(b - a)).Prepend(MathF.Abs(after[0] - from));
        Assert.True(steps.Max() <= 0.8f / (0.020f * Rate) + 1e-4f, $"a step of {steps.Max()}");
        var settled = Array.FindIndex(after, s => MathF.Abs(s - to) < 1e-4f);
        Assert.InRange(settled, from == 0f || to == 0f ? 0.020 * Rate - 1 : 0, 0.050 * Rate);
    }

    [Fact]
    public void A_voice_started_again_while_it_sounds_fades_its_old_sound_under_the_new_start()
    {
        var mixer = new Mixer(Rate);
        // A clip that rises from silence, so a fresh start begins at once: 0, 0.01, 0.02 ... (1 s).
        var rising = Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray();
        var voice = mixer.CreateVoice(rising, 1, Rate);
        voice.Play();
        Render(mixer, Rate / 2);
        voice.Play();
        var after = Render(mixer, Rate / 10);
        // Cut over at once, the level would drop from 0.5 to 0; it glides instead.
        Assert.Equal(0.5f, after[0], 0.05f);
        var steps = after.Zip(after.Skip(1), (a, b) => MathF.Abs(b - a));
        Assert.True(steps.Max() < 0.05f, $"a step of {steps.Max()}");
        Assert.Equal(0.099f, after[^1], 0.002f);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_a_loop_goes_round_without_a_seam()
    {
        var mixer = new Mixer(Rate);
        // One period of a ramp wave in 100 frames, starting from silence.
        var wave = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();
        var once = mixer.CreateVoice(wave, 1, Rate);
        once.Play();
        Assert.True(once.IsPlaying);
        Render(mixer, 150);
        Assert.False(once.IsPlaying);

        var looped = mixer.CreateVoice(wave, 1, Rate);
        looped.Loop = true;
        looped.Play();
        var out1 = Render(mixer, 250);
        Assert.True(looped.IsPlaying);
        Assert.Equal(out1[10], out1[110], 1e-5f);
        Assert.Equal(out1[10], out1[210], 1e-5f);
    }

    [Fact]
    public void A_clip_at_another_rate_keeps_its_length_and_stereo_keeps_its_sides()
    {
        var mixer = new Mixer(Rate);
        // Half the mixer's rate: 50 frames last 100 output frames. Left 0.25, right 0.75 (after its fade-in).
        var stereo = Enumerable.Range(0, 100).Select(i => i % 2 == 0 ? 0.25f : 0.75f).ToArray();
        var voice = mixer.CreateVoice(stereo, 2, Rate / 2);
        voice.Play();
        var buffer = new float[2 * 90];
        mixer.Mix(buffer);
        Assert.Equal((0.25f, 0.75f), (buffer[2 * 80], buffer[2 * 80 + 1]));
        Assert.True(voice.IsPlaying);
        mixer.Mix(new float[2 * 20]);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(1.0f, 100)]
    [InlineData(2.0f, 50)]
    [InlineData(0.5f, 200)]
    public void A_voice_played_faster_ends_sooner(float pitch, int frames)
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.CreateVoice(new float[100], 1, Rate);
        voice.Pitch = pitch;
        voice.Play();
        Render(mixer, frames - 2);
        Assert.True(voice.IsPlaying);
        Render(mixer, 4);
        Assert.False(voice.IsPlaying);
    }

    // A stream is mixed exactly as the same samples held whole would be: read a block at a time in order, at any
    // speed, round the loop, with device buffers of any size, and started again from its top while its old sound
    // fades under the new start. Stereo, at half the mixer's rate, so both sides and the reading between frames
    // are checked.
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0.75f, true)]
    [InlineData(1.0f, false)]
    public void A_stream_sounds_the_same_as_its_samples_held_whole(float pitch, bool loop)
    {
        // 700 frames (more than a block the mixer reads ahead), a different value in every sample.
        var samples = Enumerable.Range(0, 1400).Select(i => MathF.Sin(i * 0.37f) * (0.2f + (i % 7 * 0.1f))).ToArray();
        var whole = new Mixer(Rate);
        var streamed = new Mixer(Rate);
        var voices = new[]
        {
            whole.CreateVoice(samples, 2, Rate / 2),
            streamed.CreateVoice(new Looping(samples, 2), 700, 2, Rate / 2),
        };
        foreach (var voice in voices)
        {
            voice.Loop = loop;
            voice.Pitch = pitch;
            voice.Play();
        }
        foreach (var frames in new[] { 37, 1024, 3, 900, 1, 1500 })
        {
            if (frames == 3)
            {
                foreach (var voice in voices)
                {
                    voice.Play();
                }
            }
            var a = new float[2 * frames];
            var b = new float[2 * frames];
            whole.Mix(a);
            streamed.Mix(b);
            for (var i = 0; i < a.Length; i++)
            {
                Assert.True(MathF.Abs(a[i] - b[i]) < 1e-5f, $"sample {i} of a buffer of {frames} frames: {a[i]} held whole, {b[i]} streamed");
            }
            Assert.Equal(voices[0].IsPlaying, voices[1].IsPlaying);
        }
    }

    // Samples read in order, round and round.
    private sealed class Looping(float[] samples, int channels) : Tessaly.Platform.ISampleStream
    {
        private int at;

        public void Read(Span<float> output)
        {
            for (var i = 0; i < output.Length; i++)
            {
                output[i] = samples[at];
                at = (at + 1) % samples.Length;
            }
        }

        public Tessaly.Platform.ISampleStream Copy() => new Looping(samples, channels) { at = at };
    }
}
