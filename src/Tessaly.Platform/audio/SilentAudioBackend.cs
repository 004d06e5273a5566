namespace Tessaly.Platform;

/// <summary>
/// The backend for machines without an audio device and for tests: nothing is heard, but every start
/// is recorded with the clip's name, the voice's volume and the master volume at that moment.
/// A voice counts as playing for its clip's length of the backend's clock.
/// </summary>
public sealed class SilentAudioBackend(Func<double> now) : IAudioBackend
{
    private readonly List<PlayRecord> played = new();
    private readonly Func<double> clock = now;

    public SilentAudioBackend()
        : this(() => 0d)
    {
    }

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<PlayRecord> Played => played;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    public void Update() { }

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
            owner.played.Add(new PlayRecord(clip.name, startedAt, Volume, owner.MasterVolume));
        }

        public void Stop() => startedAt = double.NaN;
    }
}
