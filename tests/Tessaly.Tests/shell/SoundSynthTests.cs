/*
 * Checks the game's synthesized sounds as raw float samples, and the encoder that turns such
 * samples into WAV bytes. Many of the tests walk through all TypeAudio values, so a newly added id
 * is held to the same rules on level, length, volume and uniqueness without a change here. Stereo
 * clips hold left and right samples in turn, so a length in samples must be divided by the channel
 * count as well as the rate to give seconds.
 */
using System.Buffers.Binary;
using System.Text;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public class SoundSynthTests
{
    private const int Rate = SoundSynth.DefaultSampleRate;

    public static TheoryData<TypeAudio> AllIds => [.. Enum.GetValues<TypeAudio>()];

    [Theory]
    [MemberData(nameof(AllIds))]
    public void EveryClipIsBoundedCentredAndStartsAndEndsAtRest(TypeAudio id)
    {
        float[] clip = SoundSynth.Synthesize(id);

        Assert.NotEmpty(clip);
        // The length the bank promises before making the clip is the length it gets.
        Assert.Equal(SoundSynth.SampleCount(id), clip.Length);
        Assert.All(clip, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 0.9f, $"{id}: sample {s}"));
        // A clip that begins or ends away from zero makes the speaker jump, which is heard as a
        // click.
        Assert.True(Math.Abs(clip[0]) < 0.01f, $"{id} starts at {clip[0]}");
        Assert.True(Math.Abs(clip[^1]) < 0.01f, $"{id} ends at {clip[^1]}");
        Assert.True(Math.Abs(clip.Average()) < 0.005, $"{id} has an offset of {clip.Average()}");
        Assert.True(clip.Max(Math.Abs) > 0.3f, $"{id} is nearly silent");
    }

    [Theory]
    [InlineData(TypeAudio.SoundScore, 0.02, 0.06)]
    [InlineData(TypeAudio.SoundClick, 0.02, 0.1)]
    [InlineData(TypeAudio.SoundStop, 0.1, 0.5)]
    [InlineData(TypeAudio.SoundCollect, 0.3, 1.5)]
    [InlineData(TypeAudio.GameOver, 0.5, 2.5)]
    [InlineData(TypeAudio.SoundBG, 60, 120)]
    public void ClipLengthsSuitTheirUse(TypeAudio id, double minSeconds, double maxSeconds)
    {
        // One second of a stereo clip is twice the rate in samples; without the channel count the
        // music would seem twice as long as it plays.
        double seconds = SoundSynth.Synthesize(id).Length / (double)(Rate * SoundSynth.Channels(id));

        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Fact]
    public void NoTwoIdsShareAClip()
    {
        var clips = Enum.GetValues<TypeAudio>().Select(id => (id, clip: SoundSynth.Synthesize(id))).ToList();

        foreach (var (a, i) in clips.Select((c, i) => (c, i)))
        {
            // Starting after the current clip compares each pair once and never a clip with
            // itself.
            foreach (var b in clips.Skip(i + 1))
            {
                Assert.False(a.clip.AsSpan().SequenceEqual(b.clip), $"{a.id} and {b.id} are the same clip");
            }
        }
    }

    [Fact]
    public void TheSameIdGivesTheSameSamplesEvenWhenMadeInParallel()
    {
        var ids = Enum.GetValues<TypeAudio>();
        var first = ids.Select(id => SoundSynth.Synthesize(id)).ToArray();
        var again = new float[ids.Length][];

        // Each run writes only its own slot, so no lock is needed. State shared between two clips
        // in the making, such as a common noise source, would show as a difference from the clips
        // made one by one.
        Parallel.For(0, ids.Length, i => again[i] = SoundSynth.Synthesize(ids[i]));

        for (int i = 0; i < ids.Length; i++)
        {
            Assert.True(first[i].AsSpan().SequenceEqual(again[i]), $"{ids[i]} differs between runs");
        }
    }

    [Fact]
    public void TheCollectSeriesRisesInPitch()
    {
        TypeAudio[] series =
        [
            TypeAudio.SoundCollect, TypeAudio.SoundCollect_1, TypeAudio.SoundCollect_2,
            TypeAudio.SoundCollect_3, TypeAudio.SoundCollect_4, TypeAudio.SoundCollect_5,
        ];

        // Zero crossings over the ringing part of the chime follow its pitch.
        int[] crossings = series.Select(id => Crossings(SoundSynth.Synthesize(id), 0.02, 0.22)).ToArray();

        for (int i = 1; i < crossings.Length; i++)
        {
            // The count must rise at every step, so two chimes of equal pitch fail too.
            Assert.True(crossings[i] > crossings[i - 1], $"{series[i]}: {string.Join(", ", crossings)}");
        }
    }

    [Fact]
    public void OnlyTheMusicLoopsAndOnlyTheMusicIsStereo()
    {
        Assert.All(Enum.GetValues<TypeAudio>(), id =>
        {
            Assert.Equal(id == TypeAudio.SoundBG, SoundSynth.LoopsByDefault(id));
            Assert.Equal(id == TypeAudio.SoundBG ? 2 : 1, SoundSynth.Channels(id));
        });
    }

    [Theory]
    [InlineData(SoundSynth.MinSampleRate)]
    [InlineData(22050)]
    [InlineData(48000)]
    public void OtherRatesKeepTheDurationAndTheBounds(int rate)
    {
        foreach (var id in Enum.GetValues<TypeAudio>())
        {
            float[] clip = SoundSynth.Synthesize(id, rate);
            // Neither side divides by the channel count, so for the music both are twice the
            // playing time and still comparable. The 2 ms allowed is about 44 samples at 22050 Hz.
            double expected = SoundSynth.Synthesize(id).Length / (double)Rate;

            Assert.InRange(clip.Length / (double)rate, expected - 0.002, expected + 0.002);
            Assert.Equal(SoundSynth.SampleCount(id, rate), clip.Length);
            Assert.All(clip, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 0.9f, $"{id} at {rate}: {s}"));
            Assert.True(Math.Abs(clip[0]) < 0.01f && Math.Abs(clip[^1]) < 0.01f, $"{id} at {rate} is not at rest");
        }
    }

    [Fact]
    public void VolumesAreUsableForEveryId()
    {
        Assert.All(Enum.GetValues<TypeAudio>(), id => Assert.InRange(SoundSynth.DefaultVolume(id), 0.1f, 1f));
    }

    /// <summary>
    /// The first two rows have a bad id with a good rate. The others keep the id at 5 and use a
    /// rate of zero or one just past either end of the allowed range; the lowest rate itself is
    /// accepted in the test above.
    /// </summary>
    [Theory]
    [InlineData(23, SoundSynth.DefaultSampleRate)]
    [InlineData(-1, SoundSynth.DefaultSampleRate)]
    [InlineData(5, 0)]
    [InlineData(5, SoundSynth.MinSampleRate - 1)]
    [InlineData(5, SoundSynth.MaxSampleRate + 1)]
    public void UnknownIdsAndUnusableRatesAreRefused(int id, int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Synthesize((TypeAudio)id, rate));
    }

    [Fact]
    public void WavHeaderDescribesInterleaved16BitPcm()
    {
        // Six samples in two channels make three frames, or 12 bytes of data at two bytes a
        // sample.
        float[] samples = [0f, 1f, -1f, 0.5f, float.NaN, 2f];

        byte[] wav = WavEncoder.EncodePcm16(samples, 22050, channels: 2);

        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes of its own tag and size field, so it is 36 and not
        // 44 plus the data.
        Assert.Equal(36 + 12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second are the rate times the 4 bytes of a frame (two channels of two bytes),
        // here 88200.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Half scale is 0.5 × 32767 = 16383.5 and is expected as 16384, so values are rounded and
        // not cut off.
        short[] pcm = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)))).ToArray();
        // Full scale is symmetric, NaN is silence and overs are clipped.
        Assert.Equal([0, 32767, -32767, 16384, 0, 32767], pcm);
    }

    [Fact]
    public void WavOfAnEmptyClipIsAValidEmptyFile()
    {
        byte[] wav = WavEncoder.EncodePcm16([], Rate);

        Assert.Equal(44, wav.Length);
        Assert.Equal(36, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // With no samples the header stands alone and its data size is 0.
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Three samples cannot fill whole stereo frames; the other rows have a rate or a channel count
    /// of zero.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 2)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 44100, 0)]
    public void WavRefusesSamplesThatDoNotFitTheLayout(int count, int rate, int channels)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the encoder may throw a
        // more exact one.
        Assert.ThrowsAny<ArgumentException>(() => WavEncoder.EncodePcm16(new float[count], rate, channels));
    }

    /// <summary>
    /// Counts the sign changes between two times in seconds, reading the clip as mono at the
    /// default rate. A tone crosses zero twice a cycle, so 440 Hz over 0.2 s gives about 176. The
    /// clip must last at least until the end time, or the index runs out of range.
    /// </summary>
    private static int Crossings(float[] clip, double from, double to)
    {
        int count = 0;
        for (int i = (int)(from * Rate) + 1; i < (int)(to * Rate); i++)
        {
            // Zero counts as positive, so a wave that comes down to zero and rises again is not a
            // crossing.
            if (clip[i - 1] < 0 != clip[i] < 0)
            {
                count++;
            }
        }
        return count;
    }
}
