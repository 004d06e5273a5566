namespace Tessaly.App;

/// <summary>
/// The background music: a slow piece in F major of twenty bars at 75 beats a minute (64 s), in stereo, that
/// loops. Four sections follow each other: a quiet opening of pad, bass and broken chords; the same with a
/// melody over a turn to D minor; a longer middle with the melody and a fuller accompaniment; a thinner close
/// that leads back to the top. Every note has a soft attack and release, notes and reverb that run past the end
/// wrap round to the start, and the timing and loudness of the broken chords breathe a little from a fixed
/// seed, so no stretch of the loop is a copy of another and the loop joins itself without a seam. It is made as
/// it plays (<see cref="Open"/>), a few notes and the room's delays at a time. The same rate gives the same
/// samples on every call.
/// </summary>
internal static class MusicLoop
{
    /// <summary>Seconds of one beat.</summary>
    public const double Beat = 0.8;

    /// <summary>Bars in the loop, four beats each.</summary>
    public const int Bars = 20;

    /// <summary>The length of the loop in seconds.</summary>
    public const double Seconds = Bars * 4 * Beat;

    private const double Bar = 4 * Beat;

    // One chord a bar: the bass note and four pad notes (note numbers, 60 = middle C).
    private static readonly (int Bass, int[] Pad)[] Chords =
    [
        // The opening: Fmaj7, Am7, Bbmaj7, Csus4.
        (41, [53, 57, 60, 64]), (45, [57, 60, 64, 67]), (46, [58, 62, 65, 69]), (48, [55, 60, 65, 67]),
        // Again, turning to D minor: Fmaj9, Dm7, Gm7, C7sus4.
        (41, [53, 57, 64, 67]), (50, [57, 60, 62, 65]), (43, [55, 58, 62, 65]), (48, [55, 58, 60, 65]),
        // The middle: Dm9, Bbmaj7, F/C, Gm7, Dm7, Am7, Bbmaj7, Csus4.
        (38, [53, 57, 60, 64]), (46, [58, 62, 65, 69]), (48, [57, 60, 65, 69]), (43, [55, 58, 62, 65]),
        (50, [57, 60, 62, 65]), (45, [55, 60, 64, 67]), (46, [58, 62, 65, 69]), (48, [55, 60, 65, 67]),
        // The close, back to the top: Bbmaj9, Am7, Gm9, Csus4.
        (46, [57, 60, 62, 65]), (45, [55, 60, 64, 67]), (43, [58, 62, 65, 69]), (48, [55, 60, 65, 67]),
    ];

    // The broken chord of each section: the beats its notes fall on and which pad note (an octave up) each plays.
    private static readonly (double Beat, int Tone)[][] Patterns =
    [
        [(0, 0), (1, 1), (2, 2), (3, 3)],
        [(0, 0), (1, 2), (1.5, 1), (2, 3), (3, 2)],
        [(0, 1), (1.5, 3), (2, 2), (3.5, 0)],
        [(0, 3), (1, 2), (2, 1), (2.5, 0), (3, 1)],
    ];

    // The melody of the second and third sections: bar, beat, note and length in beats.
    private static readonly (int Bar, double Beat, int Note, double Beats)[] Melody =
    [
        (4, 0, 72, 1.5), (4, 1.5, 69, 0.5), (4, 2, 67, 2),
        (5, 0, 69, 1), (5, 1, 72, 1), (5, 2, 74, 2),
        (6, 0, 74, 1.5), (6, 1.5, 72, 0.5), (6, 2, 77, 2),
        (7, 0, 72, 3), (7, 3, 67, 1),
        (8, 0, 69, 2), (8, 2, 72, 1), (8, 3, 74, 1),
        (9, 0, 77, 2), (9, 2, 74, 1), (9, 3, 72, 1),
        (10, 0, 72, 1.5), (10, 1.5, 69, 0.5), (10, 2, 67, 1), (10, 3, 65, 1),
        (11, 0, 67, 2.5), (11, 2.5, 70, 1.5),
        (12, 0, 69, 1), (12, 1, 72, 1), (12, 2, 77, 2),
        (13, 0, 76, 1.5), (13, 1.5, 74, 0.5), (13, 2, 72, 2),
        (14, 0, 74, 1), (14, 1, 72, 1), (14, 2, 69, 1), (14, 3, 65, 1),
        (15, 0, 67, 4),
    ];

    private static readonly float[] PadTone = [1f, 0.3f, 0.12f, 0.05f];
    private static readonly float[] BassTone = [1f, 0.25f, 0.06f];
    private static readonly float[] FluteTone = [1f, 0.18f, 0.07f, 0.02f];

    // The level the whole piece is played at: its loudest sample comes to about 0.6.
    private const float Level = 0.6f / 0.565f;

    /// <summary>The music from its top as a stream, made as it plays.</summary>
    public static MusicStream Open(int sampleRate)
    {
        var clip = new Score(sampleRate, Seconds, channels: 2);
        var breath = new Breath(0x2545F491);
        for (int bar = 0; bar < Bars; bar++)
        {
            int section = Section(bar);
            double at = bar * Bar;
            var (bass, pad) = Chords[bar];
            Pad(clip, at, pad, section == 0 ? 0.05f : 0.06f);
            Bass(clip, at, bass, section);
            Broken(clip, at, pad, Patterns[section], section, breath);
            if (section != 2 && bar % 2 == 1)
            {
                // A distant chime on the last off-beat of every other bar where no melody sings.
                int note = pad[3] + 24;
                clip.Bell(at + (3.5 * Beat), Pitch.Of(note), 2.4, 0.028f * breath.Next(0.8f, 1.1f), ratio: 2, index: 0.6,
                    decay: 0.8, attack: 0.01, release: 0.5, pan: bar % 4 == 1 ? -0.7 : 0.7);
            }
        }
        foreach (var (bar, beat, note, beats) in Melody)
        {
            double length = (beats * Beat) + 0.35;
            clip.Tone((bar * Bar) + (beat * Beat), Pitch.Of(note), length, 0.085f, FluteTone, attack: 0.07, release: 0.3,
                vibrato: 0.0035, vibratoRate: 4.8, pan: 0.35);
        }
        clip.Reverb(0.45f, room: 0.86f, damp: 0.45f);
        return clip.Open(Level);
    }

    /// <summary>One turn of the music from its top, whole: for export and inspection (the game streams it).</summary>
    public static float[] Make(int sampleRate)
    {
        var stream = Open(sampleRate);
        return stream.Render(stream.Frames);
    }

    // 0: the opening, 1: with the melody, 2: the middle, 3: the close.
    private static int Section(int bar) => bar < 4 ? 0 : bar < 8 ? 1 : bar < 16 ? 2 : 3;

    // The chord held softly through its bar, fading in a little before it and out into the next; its notes are
    // spread across the speakers, the lower ones left, and each is a hair off pitch so the pad shimmers.
    private static void Pad(Score clip, double at, int[] notes, float level)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            double detune = 1 + (i % 2 == 0 ? 0.0012 : -0.0012);
            clip.Tone(at - 0.4, Pitch.Of(notes[i]) * detune, Bar + 1.6, level / (1 + (0.3f * i)), PadTone,
                attack: 1.1, release: 1.4, vibrato: 0.0015, vibratoRate: 0.35 + (0.11 * i), pan: -0.6 + (0.4 * i));
        }
    }

    // The root on the first beat; the fifth follows on the third beat and a half once the melody has come in.
    private static void Bass(Score clip, double at, int root, int section)
    {
        clip.Tone(at, Pitch.Of(root), Bar * 0.85, 0.2f, BassTone, attack: 0.03, decay: 1.8, release: 0.5);
        if (section is 1 or 2)
        {
            clip.Tone(at + (2.5 * Beat), Pitch.Of(root + 7), Beat * 1.4, 0.12f, BassTone, attack: 0.03, decay: 0.9, release: 0.3);
        }
    }

    // The broken chord: a soft electric-piano note for every step of the section's pattern, a little early or late
    // and a little louder or softer each time, as a player's hands would be.
    private static void Broken(Score clip, double at, int[] pad, (double Beat, int Tone)[] pattern, int section, Breath breath)
    {
        float level = section == 2 ? 0.075f : 0.065f;
        foreach (var (beat, tone) in pattern)
        {
            double start = at + (beat * Beat) + breath.Next(-0.012f, 0.012f);
            clip.Bell(start, Pitch.Of(pad[tone] + 12), 1.9, level * breath.Next(0.8f, 1.1f), ratio: 1, index: 1.1,
                decay: 0.7, attack: 0.004, release: 0.35, pan: -0.3);
        }
    }

    // A fixed stream of small variations (xorshift32), the same on every run.
    private sealed class Breath(uint seed)
    {
        private uint state = seed;

        public float Next(float low, float high)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return low + ((high - low) * (state / (float)uint.MaxValue));
        }
    }
}
