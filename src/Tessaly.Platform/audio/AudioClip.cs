namespace Tessaly.Platform;

/// <summary>
/// Sound data: mono or interleaved float samples in -1 … 1. A clip made from a sample source knows its length
/// up front and makes its samples only when something asks for them, so a host that plays nothing (the silent
/// backend) never pays for them; such a clip can also let go of its samples once a device holds its own copy.
/// A streamed clip has no samples in memory at all: it is made as it plays (<see cref="OpenStream"/>), and
/// <see cref="sampleCount"/> is the length of one turn.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? source;
    private readonly Func<ISampleStream>? open;
    private ISampleStream? top;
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

    /// <summary>A streamed clip of <paramref name="sampleCount"/> samples a turn (all channels together), made as
    /// it plays by streams from <paramref name="open"/>, which is called once, when the clip is first prepared;
    /// every stream starts from the top.</summary>
    public AudioClip(string name, int sampleCount, Func<ISampleStream> open, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.open = open;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.sampleCount = sampleCount;
    }

    public string name { get; }

    /// <summary>Whether the clip is made as it plays rather than held as samples.</summary>
    public bool IsStreamed => open is not null;

    /// <summary>Makes the samples, or readies the stream of a streamed clip (safe from any thread).</summary>
    public void Prepare()
    {
        if (open is null)
        {
            _ = samples;
            return;
        }
        lock (gate)
        {
            if (top is null)
            {
                Volatile.Write(ref top, open());
            }
        }
    }

    /// <summary>A stream of a streamed clip from its top, readied first if need be.</summary>
    /// <exception cref="InvalidOperationException">The clip is not streamed.</exception>
    public ISampleStream OpenStream()
    {
        if (open is null)
        {
            throw new InvalidOperationException($"clip {name} is not streamed");
        }
        Prepare();
        // The readied stream stays at the top; every player reads a copy.
        return Volatile.Read(ref top)!.Copy();
    }

    /// <summary>The samples; a clip with a source makes them here on first use (safe from any thread).</summary>
    /// <exception cref="InvalidOperationException">The clip is streamed: it has no samples to hold.</exception>
    public float[] samples
    {
        get
        {
            if (open is not null)
            {
                throw new InvalidOperationException($"clip {name} is streamed: it has no samples to hold");
            }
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

    /// <summary>Whether the samples are in memory now (for a streamed clip: whether its stream is readied).</summary>
    public bool HasSamples => Volatile.Read(ref made) is not null || Volatile.Read(ref top) is not null;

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
