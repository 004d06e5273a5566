namespace Tessaly.App;

/// <summary>The musical sounds: chimes, praise jingles, fanfares and cadences.</summary>
internal static class JingleRecipes
{
    // Major pentatonic upward from G: each clear of the cycle rings one step higher, and any two steps sound
    // well together when they overlap.
    private static readonly int[] collectSteps = [79, 81, 84, 86, 88, 91];

    // Soft round tones for the slower phrases.
    private static readonly float[] mellow = [1f, 0.28f, 0.09f, 0.03f];

    // Bright, brassy partials for the fanfare.
    private static readonly float[] brass = [1f, 0.62f, 0.46f, 0.32f, 0.22f, 0.14f, 0.09f, 0.05f];

    /// <summary>The line-clear chime of step <paramref name="step"/> (0 … 5), same timbre at a higher pitch each step.</summary>
    public static float[] Collect(int step, int sampleRate)
    {
        double f = Pitch.Of(collectSteps[step]);
        var clip = new ClipBuilder(sampleRate, 0.9);
        clip.Bell(0, f, 0.75, 0.7f, ratio: 2, index: 1.3, decay: 0.3);
        clip.Bell(0.05, f * 2, 0.55, 0.28f, ratio: 3.01, index: 0.9, decay: 0.18);
        clip.Tone(0.05, f * 3, 0.2, 0.06f, attack: 0.002, decay: 0.05, release: 0.05);
        clip.Reverb(0.22f);
        return clip.Finish(0.8f);
    }

    /// <summary>A bright rising arpeggio as the board comes in.</summary>
    public static float[] StartGame(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.3);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            clip.Bell(i * 0.075, Pitch.Of(notes[i]), last ? 1.0 : 0.5, last ? 0.6f : 0.5f, ratio: 2, index: 1.2,
                decay: last ? 0.45 : 0.22);
        }
        clip.Bell(4 * 0.075, Pitch.Of(100), 0.6, 0.12f, ratio: 3.01, index: 0.6, decay: 0.2);
        clip.Reverb(0.28f);
        return clip.Finish(0.8f);
    }

    /// <summary>A gentle descending phrase when the board greys out.</summary>
    public static float[] Lose(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.7);
        int[] notes = [76, 74, 71, 67];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            clip.Tone(i * 0.19, Pitch.Of(notes[i]), last ? 1.1 : 0.4, 0.55f, mellow, attack: 0.02,
                decay: last ? 0.5 : 0.25, release: last ? 0.35 : 0.12, vibrato: last ? 0.004 : 0, vibratoRate: 5);
        }
        clip.Reverb(0.3f, room: 0.84f);
        return clip.Finish(0.75f);
    }

    /// <summary>
    /// The praise jingles; <paramref name="level"/> 0, 1, 2 for good, excellent, perfect: each one more notes,
    /// a higher top and a brighter strike.
    /// </summary>
    public static float[] Praise(int level, int sampleRate)
    {
        int[][] phrases = [[79, 84, 88], [79, 84, 88, 91], [79, 84, 88, 91, 96]];
        int[] notes = phrases[level];
        double index = 0.9 + (0.6 * level);
        double gap = 0.075 - (0.008 * level);
        var clip = new ClipBuilder(sampleRate, 1.0 + (0.2 * level));
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double f = Pitch.Of(notes[i]);
            clip.Bell(i * gap, f, last ? 0.8 : 0.35, last ? 0.6f : 0.45f, ratio: 2, index: index,
                decay: last ? 0.35 : 0.15);
            if (last)
            {
                // The closing note is doubled a third below for a fuller, happier close.
                clip.Bell(i * gap, Pitch.Of(notes[i] - 4), 0.7, 0.3f, ratio: 2, index: index * 0.7, decay: 0.3);
            }
        }
        double end = (notes.Length - 1) * gap;
        for (int s = 0; s < level; s++)
        {
            clip.Bell(end + 0.06 + (s * 0.05), Pitch.Of(100 + (3 * s)), 0.3, 0.12f, ratio: 3.01, index: 0.7,
                decay: 0.09);
        }
        clip.Reverb(0.25f);
        return clip.Finish(0.8f);
    }

    /// <summary>A short fanfare for a new best score: three quick calls and a held major chord with a sparkle.</summary>
    public static float[] NewBestScore(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.8);
        double beat = 0.11;
        for (int i = 0; i < 3; i++)
        {
            clip.Tone(i * beat, Pitch.Of(67), 0.1, 0.4f, brass, attack: 0.012, decay: 0.12, release: 0.04);
        }
        double hold = 3 * beat;
        foreach (int note in (int[])[72, 76, 79])
        {
            clip.Tone(hold, Pitch.Of(note), 0.95, 0.32f, brass, attack: 0.018, decay: 0.9, release: 0.4,
                vibrato: 0.004, vibratoRate: 5.5);
        }
        clip.Bell(hold + 0.05, Pitch.Of(96), 0.7, 0.15f, ratio: 2, index: 1.0, decay: 0.25);
        clip.Bell(hold + 0.12, Pitch.Of(100), 0.6, 0.1f, ratio: 3.01, index: 0.7, decay: 0.2);
        clip.Reverb(0.25f);
        return clip.Finish(0.8f);
    }

    /// <summary>A short sad cadence: a minor subdominant resolving down to the minor tonic.</summary>
    public static float[] GameOver(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.9);
        foreach (int note in (int[])[62, 65, 69])
        {
            clip.Tone(0, Pitch.Of(note), 0.6, 0.3f, mellow, attack: 0.03, decay: 0.8, release: 0.2);
        }
        foreach (int note in (int[])[57, 60, 64, 69])
        {
            clip.Tone(0.5, Pitch.Of(note), 1.2, 0.27f, mellow, attack: 0.04, decay: 0.7, release: 0.5,
                vibrato: 0.003, vibratoRate: 4.5);
        }
        clip.Reverb(0.3f, room: 0.84f);
        return clip.Finish(0.75f);
    }

    /// <summary>A coin-like reward chime: metallic strikes climbing to a shimmering top.</summary>
    public static float[] FinishVideo(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.1);
        int[] notes = [84, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            clip.Bell(i * 0.09, Pitch.Of(notes[i]), last ? 0.8 : 0.4, 0.5f, ratio: 3.5, index: 1.1,
                decay: last ? 0.35 : 0.15);
        }
        clip.Bell(0.26, Pitch.Of(103), 0.4, 0.1f, ratio: 2, index: 0.5, decay: 0.12);
        clip.Bell(0.31, Pitch.Of(108), 0.35, 0.08f, ratio: 2, index: 0.5, decay: 0.1);
        clip.Reverb(0.28f);
        return clip.Finish(0.8f);
    }
}
