namespace Tessaly.Platform;

/// <summary>
/// Sound data: mono or interleaved float samples in -1 … 1. A clip made from a sample source knows its length
/// up front and makes its samples only when something asks for them, so a host that plays nothing (the silent
/// backend) never pays for them; such a clip can also let go of its samples once a device holds its own copy.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? source;
    private readonly object gate = new();
    private float[]? made;

    /// <summary>A clip of the given samples, kept for its whole life.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.name = name;
        made = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
        sampleCount = samples.Length;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> samples (all channels together) come from
    /// <paramref name="source"/> when first asked for; the source must give the same samples on every call.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> source, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.source = source;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.sampleCount = sampleCount;
    }

    public string name { get; }

    /// <summary>The samples; a clip with a source makes them here on first use (safe from any thread).</summary>
    public float[] samples
    {
        get
        {
            var s = Volatile.Read(ref made);
            if (s is not null)
            {
                return s;
            }
            lock (gate)
            {
                if (made is null)
                {
                    var fresh = source!();
                    if (fresh.Length != sampleCount)
                    {
                        throw new InvalidOperationException($"clip {name}: the source gave {fresh.Length} samples, not {sampleCount}");
                    }
                    Volatile.Write(ref made, fresh);
                }
                return made;
            }
        }
    }

    /// <summary>Whether the samples are in memory now.</summary>
    public bool HasSamples => Volatile.Read(ref made) is not null;

    public int sampleRate { get; }

    public int channels { get; }

    /// <summary>The number of samples, all channels together, whether or not they have been made.</summary>
    public int sampleCount { get; }

    public float length => sampleCount / (float)(sampleRate * channels);

    /// <summary>Drops the samples of a clip made from a source (they are made again if asked for); a clip
    /// given its samples keeps them.</summary>
    public void ReleaseSamples()
    {
        if (source is null)
        {
            return;
        }
        lock (gate)
        {
            Volatile.Write(ref made, null);
        }
    }
}
