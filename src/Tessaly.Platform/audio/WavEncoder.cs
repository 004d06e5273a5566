using System.Buffers.Binary;

namespace Tessaly.Platform;

/// <summary>Writes sample data as a RIFF/WAVE file in memory, for hosts that load sounds from file bytes.</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;

    /// <summary>
    /// A complete 16-bit PCM WAVE file. <paramref name="samples"/> are interleaved frames of
    /// <paramref name="channels"/> values each; values outside [-1, 1] are clipped and NaN is written as silence.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A rate or channel count below 1, or more than a WAVE header
    /// can describe.</exception>
    /// <exception cref="ArgumentException">A sample count that is not a whole number of frames, or data too large
    /// for one file.</exception>
    public static byte[] EncodePcm16(float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, ushort.MaxValue / 2);
        int blockAlign = channels * 2;
        long byteRate = (long)sampleRate * blockAlign;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(byteRate, uint.MaxValue, nameof(sampleRate));
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        }
        // The RIFF size fields are 32-bit; stay well inside what an array can hold as well.
        long dataSize = samples.LongLength * 2;
        if (dataSize > Array.MaxLength - HeaderSize)
        {
            throw new ArgumentException("Too many samples for one WAVE file.", nameof(samples));
        }
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataSize));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)byteRate);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataSize);
        Span<byte> data = h[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            short v = float.IsNaN(s) ? (short)0 : (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], v);
        }
        return bytes;
    }
}
