namespace Tessaly.App;

/// <summary>
/// Makes the game's sound clips in code, one per <see cref="TypeAudio"/>: mono samples within [-0.9, 0.9] that
/// start and end at rest (the looping background joins its end to its start instead). The same id and rate give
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
        return id switch
        {
            TypeAudio.SoundBG => AmbientLoop.Make(sampleRate),
            TypeAudio.SoundScore => EffectRecipes.Score(sampleRate),
            TypeAudio.SoundClick => EffectRecipes.Click(sampleRate),
            TypeAudio.SoundLose => JingleRecipes.Lose(sampleRate),
            TypeAudio.SoundStop => EffectRecipes.Stop(sampleRate),
            TypeAudio.SoundCollect => JingleRecipes.Collect(0, sampleRate),
            TypeAudio.SoundPutFall => EffectRecipes.PutFall(sampleRate),
            TypeAudio.SoundBoom => EffectRecipes.Boom(sampleRate),
            TypeAudio.SoundBop => EffectRecipes.Bop(sampleRate),
            TypeAudio.SoundPopup => EffectRecipes.Popup(sampleRate),
            TypeAudio.SoundFinishVideo => JingleRecipes.FinishVideo(sampleRate),
            TypeAudio.SellectPattem => EffectRecipes.Select(sampleRate),
            TypeAudio.StartGame => JingleRecipes.StartGame(sampleRate),
            TypeAudio.NewBestScore => JingleRecipes.NewBestScore(sampleRate),
            TypeAudio.GameOver => JingleRecipes.GameOver(sampleRate),
            TypeAudio.SoundGood => JingleRecipes.Praise(0, sampleRate),
            TypeAudio.SoundExelent => JingleRecipes.Praise(1, sampleRate),
            TypeAudio.SoundPerfect => JingleRecipes.Praise(2, sampleRate),
            TypeAudio.SoundCollect_1 => JingleRecipes.Collect(1, sampleRate),
            TypeAudio.SoundCollect_2 => JingleRecipes.Collect(2, sampleRate),
            TypeAudio.SoundCollect_3 => JingleRecipes.Collect(3, sampleRate),
            TypeAudio.SoundCollect_4 => JingleRecipes.Collect(4, sampleRate),
            TypeAudio.SoundCollect_5 => JingleRecipes.Collect(5, sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "Not a sound id."),
        };
    }

    /// <summary>
    /// The length of <paramref name="id"/>'s clip in seconds, known without making it: a clip of a rate r has
    /// <see cref="SampleCount"/> samples. Kept next to the recipes; a test holds every entry to them.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id.</exception>
    public static double Seconds(TypeAudio id) => id switch
    {
        TypeAudio.SoundBG => 8.0,
        TypeAudio.SoundScore => 0.04,
        TypeAudio.SoundClick => 0.06,
        TypeAudio.SoundLose => 1.7,
        TypeAudio.SoundStop => 0.32,
        TypeAudio.SoundCollect or TypeAudio.SoundCollect_1 or TypeAudio.SoundCollect_2 or TypeAudio.SoundCollect_3
            or TypeAudio.SoundCollect_4 or TypeAudio.SoundCollect_5 => 0.9,
        TypeAudio.SoundPutFall => 0.5,
        TypeAudio.SoundBoom => 1.2,
        TypeAudio.SoundBop => 0.18,
        TypeAudio.SoundPopup => 0.3,
        TypeAudio.SoundFinishVideo => 1.1,
        TypeAudio.SellectPattem => 0.13,
        TypeAudio.StartGame => 1.3,
        TypeAudio.NewBestScore => 1.8,
        TypeAudio.GameOver => 1.9,
        TypeAudio.SoundGood => 1.0,
        TypeAudio.SoundExelent => 1.2,
        TypeAudio.SoundPerfect => 1.4,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "Not a sound id."),
    };

    /// <summary>The number of samples <see cref="Synthesize"/> gives for <paramref name="id"/> at
    /// <paramref name="sampleRate"/>.</summary>
    public static int SampleCount(TypeAudio id, int sampleRate = DefaultSampleRate) =>
        Math.Max(1, (int)Math.Round(Seconds(id) * sampleRate));

    /// <summary>Whether the clip of <paramref name="id"/> is meant to loop: only the background pad is.</summary>
    public static bool LoopsByDefault(TypeAudio id) => id == TypeAudio.SoundBG;

    /// <summary>
    /// The playing volume (0 … 1) that balances <paramref name="id"/> against the others: the pad sits under the
    /// effects and the rapid score tick stays in the background.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An undefined id.</exception>
    public static float DefaultVolume(TypeAudio id) => id switch
    {
        TypeAudio.SoundBG => 0.45f,
        TypeAudio.SoundScore => 0.5f,
        TypeAudio.SellectPattem => 0.7f,
        TypeAudio.SoundClick or TypeAudio.SoundBop or TypeAudio.SoundPopup or TypeAudio.SoundPutFall => 0.8f,
        TypeAudio.SoundLose or TypeAudio.GameOver => 0.8f,
        TypeAudio.SoundStop or TypeAudio.SoundBoom or TypeAudio.NewBestScore => 0.9f,
        _ when Enum.IsDefined(id) => 0.85f,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "Not a sound id."),
    };
}
