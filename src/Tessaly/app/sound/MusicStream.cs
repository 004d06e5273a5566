using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The notes of a looping piece, each at its frame in the turn, written with the same calls as a
/// <see cref="ClipBuilder"/>; the piece is then played by a <see cref="MusicStream"/>, which makes it as it is read
/// instead of holding it whole.
/// </summary>
internal sealed class Score(int sampleRate, double seconds, int channels)
{
    private readonly List<(int Start, Note Note)> notes = [];
    private readonly Dictionary<(float[], int), float[]> tables = [];
    private (float Wet, float Room, float Damp) room;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    /// <summary>Frames in one turn of the loop.</summary>
    public int Frames { get; } = Math.Max(1, Note.ToSample(seconds, sampleRate));

    /// <summary>A tone from <paramref name="start"/>: see <see cref="ToneNote"/>.</summary>
    public void Tone(double start, double freq, double length, float amp, float[]? harmonics = null,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.03,
        double glideFrom = 0, double glideTime = 0.05, double vibrato = 0, double vibratoRate = 5.5, double pan = 0) =>
        Add(start, new ToneNote(SampleRate, Channels, freq, length, amp, harmonics, attack, decay, release,
            glideFrom, glideTime, vibrato, vibratoRate, pan, tables));

    /// <summary>A bell from <paramref name="start"/>: see <see cref="BellNote"/>.</summary>
    public void Bell(double start, double freq, double length, float amp, double ratio = 2, double index = 1.5,
        double decay = 0.3, double attack = 0.002, double release = 0.05, double pan = 0) =>
        Add(start, new BellNote(SampleRate, Channels, freq, length, amp, ratio, index, decay, attack, release, pan));

    /// <summary>The room the whole piece plays in, <paramref name="wet"/> being its level.</summary>
    public void Reverb(float wet, float room = 0.8f, float damp = 0.3f) => this.room = (wet, room, damp);

    /// <summary>A stream of the piece from its top at <paramref name="level"/>, already sounding as it does when it
    /// comes round: the notes and the room's tail of the turn before ring on into it.</summary>
    public MusicStream Open(float level) =>
        new([.. notes.OrderBy(n => n.Start)], Frames, Channels, SampleRate, room, level);

    // A note that starts before the top, or past the end, sounds at its place in the turn.
    private void Add(double start, Note note)
    {
        if (note.Remaining > 0)
        {
            notes.Add(((((Note.ToSample(start, SampleRate) % Frames) + Frames) % Frames), note));
        }
    }
}

/// <summary>
/// A looping piece made as it plays: each read draws the notes that sound in it (a note that starts in one read
/// goes on in the next, and one whose tail runs past the end of the turn goes on into the next turn) and runs
/// them through the room, whose tail carries on from read to read, so the turns join without a seam. It holds
/// only the notes sounding and the room's short delays, however long it plays.
/// </summary>
internal sealed class MusicStream : ISampleStream
{
    // Seconds of the turn before that are played, unheard, before the top: longer than any note of the piece and
    // the room's fading after it, so the top sounds exactly as it does coming round.
    private const double WarmUp = 8;

    private readonly (int Start, Note Note)[] score;
    private readonly int frames;
    private readonly int channels;
    private readonly float wet;
    private readonly float level;
    private readonly Room.Channel[] rooms;
    private readonly List<Note> sounding;
    private int at;
    private int next;

    public MusicStream((int Start, Note Note)[] score, int frames, int channels, int sampleRate,
        (float Wet, float Room, float Damp) room, float level)
    {
        this.score = score;
        this.frames = frames;
        this.channels = channels;
        this.level = level;
        wet = room.Wet;
        rooms = new Room.Channel[channels];
        for (int c = 0; c < channels; c++)
        {
            rooms[c] = Room.For(sampleRate, room.Room, room.Damp, c);
        }
        sounding = new List<Note>(64);
        at = frames - Math.Min(frames, Note.ToSample(WarmUp, sampleRate));
        while (next < score.Length && score[next].Start < at)
        {
            next++;
        }
        // The stream begins at the quietest pair of neighbouring frames in the 50 ms before the top of the turn,
        // so that it starts (and a turn ends) near silence, on the piece's first chord.
        int search = Math.Clamp(sampleRate / 20, 1, frames / 2);
        Skip(frames - search - 1 - at);
        var probe = new MusicStream(this);
        Span<float> frame = stackalloc float[channels];
        probe.Read(frame);
        float prev = Loudness(frame), best = float.MaxValue;
        int quietest = 1;
        for (int k = 1; k <= search; k++)
        {
            probe.Read(frame);
            float here = Loudness(frame);
            if (here + prev < best)
            {
                (best, quietest) = (here + prev, k);
            }
            prev = here;
        }
        Skip(quietest);
    }

    private static float Loudness(ReadOnlySpan<float> frame)
    {
        float sum = 0;
        foreach (float s in frame)
        {
            sum += Math.Abs(s);
        }
        return sum;
    }

    // Reads `count` frames unheard.
    private void Skip(int count)
    {
        Span<float> skipped = new float[4096 * channels];
        while (count > 0)
        {
            int n = Math.Min(4096, count);
            Read(skipped[..(n * channels)]);
            count -= n;
        }
    }

    private MusicStream(MusicStream other)
    {
        (score, frames, channels, wet, level, at, next) = (other.score, other.frames, other.channels, other.wet, other.level, other.at, other.next);
        rooms = [.. other.rooms.Select(r => r.Copy())];
        sounding = new List<Note>(Math.Max(64, other.sounding.Count));
        foreach (var note in other.sounding)
        {
            sounding.Add(note.Copy());
        }
    }

    /// <summary>Frames in one turn.</summary>
    public int Frames => frames;

    public ISampleStream Copy() => new MusicStream(this);

    public void Read(Span<float> output)
    {
        int total = output.Length / channels;
        int done = 0;
        while (done < total)
        {
            int count = Math.Min(total - done, frames - at);
            var block = output.Slice(done * channels, count * channels);
            block.Clear();
            for (int i = sounding.Count - 1; i >= 0; i--)
            {
                sounding[i].Render(block, channels);
                if (sounding[i].Remaining == 0)
                {
                    sounding.RemoveAt(i);
                }
            }
            while (next < score.Length && score[next].Start < at + count)
            {
                var note = score[next].Note.Copy();
                note.Render(block[((score[next].Start - at) * channels)..], channels);
                if (note.Remaining > 0)
                {
                    sounding.Add(note);
                }
                next++;
            }
            for (int j = 0; j < block.Length; j += channels)
            {
                for (int c = 0; c < channels; c++)
                {
                    float x = block[j + c];
                    block[j + c] = (x + (wet * rooms[c].Process(x))) * level;
                }
            }
            done += count;
            if ((at += count) == frames)
            {
                at = 0;
                next = 0;
            }
        }
    }

    /// <summary>The next <paramref name="count"/> frames in a new array.</summary>
    public float[] Render(int count)
    {
        var samples = new float[count * channels];
        Read(samples);
        return samples;
    }
}
