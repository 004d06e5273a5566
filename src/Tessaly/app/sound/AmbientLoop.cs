namespace Tessaly.App;

/// <summary>
/// The background pad: two soft chords breathing into each other over an eight-second loop, with a few distant
/// chimes. Every partial fits a whole number of cycles into the loop and every swell a whole number of periods,
/// and tails and reverb wrap around, so the end joins the start with no seam.
/// </summary>
internal static class AmbientLoop
{
    public const double Period = 8;

    private static readonly float[] pad = [1f, 0.3f, 0.12f, 0.05f];

    public static float[] Make(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, Period, loop: true);
        // C add9 and A minor 7 voicings: open, with no note clashing across the crossfade.
        Chord(clip, [48, 55, 64, 74], 0);
        Chord(clip, [45, 55, 60, 64], 0.5);
        (double at, int note)[] chimes = [(0.6, 76), (2.7, 79), (4.6, 72), (6.5, 74)];
        foreach ((double at, int note) in chimes)
        {
            clip.Bell(at, Pitch.Of(note), 2.0, 0.08f, ratio: 2, index: 0.7, decay: 0.7, attack: 0.01, release: 0.4);
        }
        clip.Reverb(0.4f, room: 0.86f, damp: 0.4f);
        return clip.Finish(0.6f);
    }

    // One chord held for the whole loop, faded in and out once per loop; `phase` (turns) sets where it peaks.
    private static void Chord(ClipBuilder clip, int[] notes, double phase)
    {
        var freqs = new List<double>();
        var levels = new List<float>();
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Pitch.Periodic(Pitch.Of(notes[i]), Period);
            // Upper voices a little softer so the pad stays warm.
            float level = 0.3f / (1 + (0.35f * i));
            freqs.Add(f);
            levels.Add(level);
            if (i == notes.Length - 1)
            {
                // A second top voice two cycles per loop sharp beats slowly against the first: a gentle chorus.
                freqs.Add(f + (2 / Period));
                levels.Add(level * 0.6f);
            }
        }
        clip.Pad([.. freqs], [.. levels], pad, 1 / Period, phase);
    }
}
