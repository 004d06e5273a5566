using Tessaly.App;

namespace Tessaly.Tests.Shell;

/// <summary>The background music as a player hears it: long, in stereo, never a copy of itself, without a click
/// where it loops, and under the effects.</summary>
public sealed class MusicLoopTests
{
    private const int Rate = SoundSynth.DefaultSampleRate;

    // Made once for the class: interleaved left, right.
    private static readonly float[] Music = SoundSynth.Synthesize(TypeAudio.SoundBG);

    private static int Frames => Music.Length / 2;

    private static float At(int frame, int channel) => Music[(((frame % Frames) + Frames) % Frames * 2) + channel];

    [Fact]
    public void The_music_is_a_stereo_loop_of_at_least_a_minute_with_two_different_channels()
    {
        Assert.Equal(2, SoundSynth.Channels(TypeAudio.SoundBG));
        Assert.True(SoundSynth.LoopsByDefault(TypeAudio.SoundBG));
        Assert.InRange(Frames / (double)Rate, 60, 120);
        double sum = 0, difference = 0;
        for (int f = 0; f < Frames; f++)
        {
            sum += (At(f, 0) * At(f, 0)) + (At(f, 1) * At(f, 1));
            difference += (At(f, 0) - At(f, 1)) * (At(f, 0) - At(f, 1));
        }
        // Not one channel copied into the other: the sides differ by a fair share of what is heard.
        Assert.True(difference > 0.2 * sum, $"left and right differ by {difference / sum:0.000} of the sound");
    }

    // Any two 8-second stretches of the loop (also across its seam, as it plays round) differ somewhere: every
    // window a step apart is fingerprinted, and every window at every frame is looked up among them. A repeat
    // of 8 s holds a window of 8 s less one step that starts on a step, so none can slip through.
    [Fact]
    public void No_eight_seconds_of_the_music_repeat_bit_for_bit_anywhere_in_the_loop()
    {
        const int step = Rate / 100;
        int window = (8 * Rate) - step;
        int n = Frames;
        ulong[] keys = new ulong[n];
        for (int f = 0; f < n; f++)
        {
            keys[f] = ((ulong)BitConverter.SingleToUInt32Bits(At(f, 0)) << 32) | BitConverter.SingleToUInt32Bits(At(f, 1));
        }
        const ulong b = 1_000_003;
        ulong top = 1;
        for (int i = 1; i < window; i++)
        {
            top *= b;
        }
        // A rolling fingerprint of the window that starts at frame `start`, round the loop.
        ulong hash = 0;
        for (int i = 0; i < window; i++)
        {
            hash = (hash * b) + Mix(keys[i]);
        }
        var marked = new Dictionary<ulong, int>();
        var hashes = new ulong[n];
        for (int start = 0; start < n; start++)
        {
            hashes[start] = hash;
            if (start % step == 0)
            {
                marked.TryAdd(hash, start);
            }
            hash = ((hash - (Mix(keys[start]) * top)) * b) + Mix(keys[(start + window) % n]);
        }
        for (int start = 0; start < n; start++)
        {
            if (marked.TryGetValue(hashes[start], out int other) && other != start && Same(keys, other, start, window))
            {
                Assert.Fail($"the 8 s from {other / (double)Rate:0.000} s repeat from {start / (double)Rate:0.000} s");
            }
        }
    }

    // Played round, the music bends nowhere the way a click does. A click is a jump: its bend from one frame to
    // the next (the second difference) stands far out from the bends within 2 ms either side, where music of
    // soft notes bends smoothly. A note cut off at the end of the loop, or a room whose tail stops at the seam,
    // makes such a jump.
    [Fact]
    public void The_music_plays_round_without_a_click()
    {
        const int around = Rate / 500;
        int n = Frames;
        for (int c = 0; c < 2; c++)
        {
            // bends[f]: at frame f, round the loop; near[k]: the sum of the squared bends before k, over three turns.
            var bends = new double[n];
            var near = new double[(3 * n) + 1];
            for (int f = 0; f < n; f++)
            {
                bends[f] = At(f + 1, c) - (2 * At(f, c)) + At(f - 1, c);
            }
            for (int k = 0; k < 3 * n; k++)
            {
                near[k + 1] = near[k] + (bends[k % n] * bends[k % n]);
            }
            double worst = 0;
            int where = 0;
            for (int f = 0; f < n; f++)
            {
                int from = f + n - around;
                double others = near[from + (2 * around) + 1] - near[from] - (bends[f] * bends[f]);
                double rms = Math.Sqrt(others / (2 * around));
                double ratio = Math.Abs(bends[f]) / (rms + 1e-4);
                if (ratio > worst)
                {
                    worst = ratio;
                    where = f;
                }
            }
            Assert.True(worst < 6, $"channel {c}: a bend {worst:0.00} times the bends around it at {where / (double)Rate:0.0000} s of {n / (double)Rate:0.0} s");
        }
    }

    // The game plays the music as a stream made as it plays. Read in blocks of any size, as a sound device asks
    // for them, it gives the same samples as the loop made whole, and it goes on round: its second turn is its
    // first again (so the seam a player hears is the one the test above plays round), with every note and the
    // room's tail carried from block to block and across the seam. A copy goes on from where it was taken.
    [Fact]
    public void The_streamed_music_is_the_loop_read_in_blocks_and_goes_round_seamlessly()
    {
        var stream = SoundSynth.OpenStream(TypeAudio.SoundBG);
        int[] blocks = [1, 441, 1024, 7, 4096, 333];
        var heard = new float[2 * (Frames + (Rate * 3))];
        Tessaly.Platform.ISampleStream? copy = null;
        int at = 0, copiedAt = 0;
        for (int b = 0; at < heard.Length; b++)
        {
            int length = Math.Min(2 * blocks[b % blocks.Length], heard.Length - at);
            stream.Read(heard.AsSpan(at, length));
            at += length;
            if (copy is null && at > Music.Length - (2 * Rate))
            {
                (copy, copiedAt) = (stream.Copy(), at);
            }
        }
        for (int i = 0; i < heard.Length; i++)
        {
            float expected = Music[i % Music.Length];
            Assert.True(Math.Abs(heard[i] - expected) < 1e-5f,
                $"frame {i / 2} ({(i / 2) / (double)Rate:0.0000} s), channel {i % 2}: {heard[i]} streamed, {expected} made whole");
        }
        var after = new float[heard.Length - copiedAt];
        copy!.Read(after);
        Assert.All(after.Select((s, i) => Math.Abs(s - heard[copiedAt + i])), d => Assert.True(d < 1e-5f, $"the copy is {d} off"));
    }

    // At their playing volumes the music as a whole sits at least 15 dB under the peak of every effect heard in
    // play, and even its loudest second at least 10 dB under.
    [Theory]
    [InlineData(TypeAudio.SoundStop)]
    [InlineData(TypeAudio.SoundCollect)]
    [InlineData(TypeAudio.SoundClick)]
    [InlineData(TypeAudio.SellectPattem)]
    public void The_music_sits_well_under_the_effects(TypeAudio effect)
    {
        float volume = SoundSynth.DefaultVolume(TypeAudio.SoundBG);
        double whole = 0, loudestSecond = 0;
        for (int second = 0; second < Frames / Rate; second++)
        {
            double sum = 0;
            for (int f = second * Rate; f < (second + 1) * Rate; f++)
            {
                sum += (At(f, 0) * At(f, 0)) + (At(f, 1) * At(f, 1));
            }
            whole += sum;
            loudestSecond = Math.Max(loudestSecond, Math.Sqrt(sum / (2 * Rate)));
        }
        double rms = Math.Sqrt(whole / (2.0 * (Frames / Rate) * Rate));
        double peak = SoundSynth.Synthesize(effect).Max(Math.Abs) * SoundSynth.DefaultVolume(effect);
        double under = 20 * Math.Log10(peak / (rms * volume));
        double loudestUnder = 20 * Math.Log10(peak / (loudestSecond * volume));
        Assert.True(under >= 15, $"the music is {under:0.0} dB under {effect}");
        Assert.True(loudestUnder >= 10, $"the music's loudest second is {loudestUnder:0.0} dB under {effect}");
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        return x;
    }

    private static bool Same(ulong[] keys, int a, int b, int length)
    {
        for (int i = 0; i < length; i++)
        {
            if (keys[(a + i) % keys.Length] != keys[(b + i) % keys.Length])
            {
                return false;
            }
        }
        return true;
    }
}
