using System.Collections;

namespace Tessaly.Platform;

/// <summary>
/// A backend that plays nothing, for headless runs and machines without a sound device. It keeps the time each
/// voice started, so <see cref="IAudioVoice.IsPlaying"/> follows the clip's length, and what was started: the
/// most recent <see cref="RecentCapacity"/> starts in <see cref="Played"/> and a count per clip for the whole
/// run, so what it keeps stays the same size however long the game runs. It never reads a clip's samples.
/// </summary>
public sealed class SilentAudioBackend(Func<double> now) : IAudioBackend
{
    /// <summary>How many of the latest starts <see cref="Played"/> holds.</summary>
    public const int RecentCapacity = 256;

    private readonly Ring played = new(RecentCapacity);
    private readonly Dictionary<string, long> counts = new(StringComparer.Ordinal);
    private readonly Func<double> clock = now;

    public SilentAudioBackend()
        : this(() => 0d)
    {
    }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The latest starts, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<PlayRecord> Played => played;

    /// <summary>Every start since the backend was made.</summary>
    public long TotalPlayed { get; private set; }

    /// <summary>How many times a clip of this name was started since the backend was made.</summary>
    public long PlayCount(string clip) => counts.GetValueOrDefault(clip);

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    public void Update() { }

    private void Record(PlayRecord start)
    {
        played.Add(start);
        TotalPlayed++;
        // One entry per clip name: the game has a fixed set of clips.
        counts[start.clip] = counts.GetValueOrDefault(start.clip) + 1;
    }

    /// <summary>One start of a voice.</summary>
    public readonly record struct PlayRecord(string clip, double time, float volume, float masterVolume);

    private sealed class Voice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private double startedAt = double.NaN;

        public float Volume { get; set; } = 1f;

        public bool Loop { get; set; }

        public bool IsPlaying => !double.IsNaN(startedAt) && (Loop || owner.clock() - startedAt < clip.length);

        public void Play()
        {
            startedAt = owner.clock();
            owner.Record(new PlayRecord(clip.name, startedAt, Volume, owner.MasterVolume));
        }

        public void Stop() => startedAt = double.NaN;
    }

    /// <summary>The last few records in a fixed array, oldest first; the oldest goes when a new one comes.</summary>
    private sealed class Ring(int capacity) : IReadOnlyList<PlayRecord>
    {
        private readonly PlayRecord[] items = new PlayRecord[capacity];
        private int start;

        public int Count { get; private set; }

        public PlayRecord this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                return items[(start + index) % items.Length];
            }
        }

        public void Add(PlayRecord item)
        {
            if (Count < items.Length)
            {
                items[(start + Count) % items.Length] = item;
                Count++;
                return;
            }
            items[start] = item;
            start = (start + 1) % items.Length;
        }

        public IEnumerator<PlayRecord> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
