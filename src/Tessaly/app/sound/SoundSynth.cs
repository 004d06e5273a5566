using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Makes the game's sound clips in code, one per <see cref="TypeAudio"/>: samples within [-0.9, 0.9] that start
/// and end at rest, mono for the effects and interleaved stereo for the music (which loops and joins its end to
/// its start instead). The same id and rate give
/// the same samples on every call; nothing is random and nothing is read from disk.
/// </summary>
public static class SoundSynth
{
    /// <summary>The rate the game's audio runs at.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>The lowest rate accepted: below it the chimes would have no room for their overtones.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>The highest rate accepted.</summary>
    public const int MaxSampleRate = 192000;

    // One row per sound id: its recipe, the length of its clip in seconds (known without making it, so that a
    // clip of rate r has SampleCount samples; a test holds every row to its recipe), its playing volume (0 … 1,
    // balancing it against the others: the music sits under the effects and the rapid score tick stays in the
    // background), whether it loops (only the music does) and its channels.
    private static readonly Dictionary<TypeAudio, Sound> Sounds = new()
    {
        [TypeAudio.SoundBG] = new(MusicLoop.Make, MusicLoop.Seconds, 0.45f, Loops: true, Channels: 2, Stream: MusicLoop.Open),
        [TypeAudio.SoundScore] = new(EffectRecipes.Score, 0.04, 0.5f),
        [TypeAudio.SoundClick] = new(EffectRecipes.Click, 0.06, 0.8f),
        [TypeAudio.SoundLose] = new(JingleRecipes.Lose, 1.7, 0.8f),
        [TypeAudio.SoundStop] = new(EffectRecipes.Stop, 0.32, 0.9f),
        [TypeAudio.SoundCollect] = new(rate => JingleRecipes.Collect(0, rate), 0.9, 0.85f),
        [TypeAudio.SoundPutFall] = new(EffectRecipes.PutFall, 0.5, 0.8f),
        [TypeAudio.SoundBoom] = new(EffectRecipes.Boom, 1.2, 0.9f),
        [TypeAudio.SoundBop] = new(EffectRecipes.Bop, 0.18, 0.8f),
        [TypeAudio.SoundPopup] = new(EffectRecipes.Popup, 0.3, 0.8f),
        [TypeAudio.SoundFinishVideo] = new(JingleRecipes.FinishVideo, 1.1, 0.85f),
        [TypeAudio.SellectPattem] = new(EffectRecipes.Select, 0.13, 0.7f),
        [TypeAudio.StartGame] = new(JingleRecipes.StartGame, 1.3, 0.85f),
        [TypeAudio.NewBestScore] = new(JingleRecipes.NewBestScore, 1.8, 0.9f),
        [TypeAudio.GameOver] = new(JingleRecipes.GameOver, 1.9, 0.8f),
        [TypeAudio.SoundGood] = new(rate => JingleRecipes.Praise(0, rate), 1.0, 0.85f),
        [TypeAudio.SoundExelent] = new(rate => JingleRecipes.Praise(1, rate), 1.2, 0.85f),
        [TypeAudio.SoundPerfect] = new(rate => JingleRecipes.Praise(2, rate), 1.4, 0.85f),
        [TypeAudio.SoundCollect_1] = new(rate => JingleRecipes.Collect(1, rate), 0.9, 0.85f),
        [TypeAudio.SoundCollect_2] = new(rate => JingleRecipes.Collect(2, rate), 0.9, 0.85f),
        [TypeAudio.SoundCollect_3] = new(rate => JingleRecipes.Collect(3, rate), 0.9, 0.85f),
        [TypeAudio.SoundCollect_4] = new(rate => JingleRecipes.Collect(4, rate), 0.9, 0.85f),
        [TypeAudio.SoundCollect_5] = new(rate => JingleRecipes.Collect(5, rate), 0.9, 0.85f),
    };

    /// <summary>
    /// A fresh clip for <paramref name="id"/> at <paramref name="sampleRate"/> samples per second; the caller owns
    /// the array.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id, or a rate outside
    /// <see cref="MinSampleRate"/> … <see cref="MaxSampleRate"/>.</exception>
    public static float[] Synthesize(TypeAudio id, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);
        return Row(id).Recipe(sampleRate);
    }

    /// <summary>The length of <paramref name="id"/>'s clip in seconds, known without making it: a clip of a rate
    /// r has <see cref="SampleCount"/> samples.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id.</exception>
    public static double Seconds(TypeAudio id) => Row(id).Seconds;

    /// <summary>The number of samples, all channels together, <see cref="Synthesize"/> gives for
    /// <paramref name="id"/> at <paramref name="sampleRate"/>.</summary>
    public static int SampleCount(TypeAudio id, int sampleRate = DefaultSampleRate) =>
        Math.Max(1, (int)Math.Round(Seconds(id) * sampleRate)) * Channels(id);

    /// <summary>The channels of <paramref name="id"/>'s clip: 2 (interleaved left, right) for the music, 1 for
    /// the effects.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id.</exception>
    public static int Channels(TypeAudio id) => Row(id).Channels;

    /// <summary>Whether <paramref name="id"/> is played as a stream, made as it plays (the music is: whole, its
    /// samples would take megabytes), rather than from its samples.</summary>
    public static bool IsStreamed(TypeAudio id) => Sounds.TryGetValue(id, out var sound) && sound.Stream is not null;

    /// <summary>A stream of a streamed <paramref name="id"/> from its top at <paramref name="sampleRate"/>: one turn
    /// of it gives the same samples as <see cref="Synthesize"/>, and it goes on round for as long as it is read.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An id that is not streamed, or a rate out of range.</exception>
    public static ISampleStream OpenStream(TypeAudio id, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);
        var open = Row(id).Stream ?? throw new ArgumentOutOfRangeException(nameof(id), id, "Not a streamed sound.");
        return open(sampleRate);
    }

    /// <summary>Whether the clip of <paramref name="id"/> is meant to loop: only the music is.</summary>
    public static bool LoopsByDefault(TypeAudio id) => Sounds.TryGetValue(id, out var sound) && sound.Loops;

    /// <summary>The playing volume (0 … 1) that balances <paramref name="id"/> against the others.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id.</exception>
    public static float DefaultVolume(TypeAudio id) => Row(id).Volume;

    private static Sound Row(TypeAudio id) =>
        Sounds.TryGetValue(id, out var sound) ? sound : throw new ArgumentOutOfRangeException(nameof(id), id, "Not a sound id.");

    private readonly record struct Sound(Func<int, float[]> Recipe, double Seconds, float Volume, bool Loops = false, int Channels = 1,
        Func<int, ISampleStream>? Stream = null);
}
