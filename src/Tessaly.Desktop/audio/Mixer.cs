using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// Mixes the game's voices into one stereo stream of float frames, with no step in the sound: every change of
/// loudness (a voice starting or stopping, its volume, the master volume) is a straight ramp over
/// <see cref="RampSeconds"/>, and a voice started again while it still sounds lets its old sound fade out over
/// the same time while the new one begins. A clip that does not itself start from silence fades in. A voice
/// plays a clip's samples, or a stream that is made as it is mixed, a device buffer at a time (the music).
/// <para>
/// The game's thread calls the voices; the sound device's thread calls <see cref="Mix"/>. One lock covers both
/// (a mix of a device buffer takes well under a millisecond).
/// </para>
/// </summary>
internal sealed class Mixer(int sampleRate)
{
    /// <summary>Seconds of every ramp: within the 20–50 ms that a listener hears as a soft edge, not a click.</summary>
    public const double RampSeconds = 0.03;

    // A clip whose first sample is below this starts at once; louder ones fade in.
    private const float QuietStart = 1e-3f;

    private readonly object gate = new();
    private readonly List<MixVoice> voices = [];
    private readonly List<Tail> tails = [];
    private readonly float ramp = (float)(1.0 / (RampSeconds * sampleRate));
    private float master = 1f;
    private float masterTarget = 1f;

    public int SampleRate { get; } = sampleRate;

    /// <summary>The master volume the mix moves to, 0 … 1.</summary>
    public float MasterVolume
    {
        get
        {
            lock (gate)
            {
                return masterTarget;
            }
        }
        set
        {
            lock (gate)
            {
                masterTarget = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>A new voice of a clip of interleaved float samples (1 or 2 channels) at its own rate.</summary>
    public MixVoice CreateVoice(float[] samples, int channels, int clipRate) =>
        Add(new MixVoice(this, new Samples(samples, Math.Clamp(channels, 1, 2)), clipRate <= 0 ? SampleRate : clipRate));

    /// <summary>A new voice of a stream (1 or 2 channels, <paramref name="frames"/> a turn) at its own rate. The
    /// stream is left at its top: each start plays a copy of it, made as it is mixed.</summary>
    public MixVoice CreateVoice(ISampleStream top, int frames, int channels, int clipRate) =>
        Add(new MixVoice(this, new Streamed(top, frames, Math.Clamp(channels, 1, 2)), clipRate <= 0 ? SampleRate : clipRate));

    private MixVoice Add(MixVoice voice)
    {
        lock (gate)
        {
            voices.Add(voice);
        }
        return voice;
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Sounding)
                {
                    v.Render(output, frames, ramp);
                }
            }
            for (var i = tails.Count - 1; i >= 0; i--)
            {
                if (!tails[i].Render(output, frames, ramp))
                {
                    tails.RemoveAt(i);
                }
            }
            for (var f = 0; f < frames; f++)
            {
                if (master != masterTarget)
                {
                    master = master < masterTarget ? Math.Min(masterTarget, master + ramp) : Math.Max(masterTarget, master - ramp);
                }
                output[2 * f] *= master;
                output[2 * f + 1] *= master;
            }
        }
    }

    /// <summary>One voice: position, loudness and its ramps. Every member may be called from the game's thread.</summary>
    internal sealed class MixVoice
    {
        private readonly Mixer mixer;
        private Source source;
        private readonly double baseStep;
        private double step;
        private readonly int frames;
        private double position;
        private float gain;
        private float volume = 1f;
        private bool playing;
        private bool loop;

        internal MixVoice(Mixer mixer, Source source, int clipRate)
        {
            this.mixer = mixer;
            this.source = source;
            frames = source.Frames;
            baseStep = clipRate / (double)mixer.SampleRate;
            step = baseStep;
        }

        /// <summary>Playback speed, 1 as made; takes effect at once (the next start keeps it).</summary>
        public float Pitch
        {
            get
            {
                lock (mixer.gate)
                {
                    return (float)(step / baseStep);
                }
            }
            set
            {
                lock (mixer.gate)
                {
                    step = baseStep * Math.Clamp(value, 0.25f, 4f);
                }
            }
        }

        /// <summary>Whether the voice is still heard, playing or fading out.</summary>
        internal bool Sounding => playing || gain > 0f;

        public float Volume
        {
            get
            {
                lock (mixer.gate)
                {
                    return volume;
                }
            }
            set
            {
                lock (mixer.gate)
                {
                    volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public bool Loop
        {
            get
            {
                lock (mixer.gate)
                {
                    return loop;
                }
            }
            set
            {
                lock (mixer.gate)
                {
                    loop = value;
                }
            }
        }

        public bool IsPlaying
        {
            get
            {
                lock (mixer.gate)
                {
                    return playing;
                }
            }
        }

        /// <summary>Starts from the beginning; a sound still heard fades out under the new start.</summary>
        public void Play()
        {
            lock (mixer.gate)
            {
                if (frames == 0)
                {
                    return;
                }
                if (Sounding && gain > 0f)
                {
                    mixer.tails.Add(new Tail(source, step, frames, position, gain, loop));
                }
                source = source.Restart();
                position = 0;
                playing = true;
                // A clip that begins in silence begins at once (its own attack is its start); any other fades in.
                gain = source.StartsQuiet ? volume : 0f;
            }
        }

        /// <summary>Fades out; the voice is silent and still after the ramp.</summary>
        public void Stop()
        {
            lock (mixer.gate)
            {
                playing = false;
            }
        }

        internal void Render(Span<float> output, int count, float ramp)
        {
            for (var f = 0; f < count; f++)
            {
                var target = playing ? volume : 0f;
                if (gain != target)
                {
                    gain = gain < target ? Math.Min(target, gain + ramp) : Math.Max(target, gain - ramp);
                }
                if (!playing && gain <= 0f)
                {
                    position = 0;
                    return;
                }
                if (position >= frames)
                {
                    if (!loop)
                    {
                        playing = false;
                        gain = 0f;
                        position = 0;
                        return;
                    }
                    position -= frames;
                }
                source.Add(output, f, position, step, loop, gain);
                position += step;
            }
        }
    }

    // The old sound of a voice started again, fading out.
    private sealed class Tail(Source source, double step, int frames, double position, float gain, bool loop)
    {
        private double position = position;
        private float gain = gain;

        public bool Render(Span<float> output, int count, float ramp)
        {
            for (var f = 0; f < count; f++)
            {
                gain -= ramp;
                if (gain <= 0f)
                {
                    return false;
                }
                if (position >= frames)
                {
                    if (!loop)
                    {
                        return false;
                    }
                    position -= frames;
                }
                source.Add(output, f, position, step, loop, gain);
                position += step;
            }
            return true;
        }
    }

    // Where a voice's frames come from.
    internal abstract class Source(int frames, int channels)
    {
        /// <summary>Frames of the clip, or of one turn of a stream.</summary>
        public int Frames { get; } = frames;

        public int Channels { get; } = channels;

        /// <summary>Whether the first frame is silent enough to start at full loudness.</summary>
        public abstract bool StartsQuiet { get; }

        /// <summary>Adds the frame at <paramref name="position"/> to output frame <paramref name="frame"/>; a voice
        /// moves on by <paramref name="step"/> after each.</summary>
        public abstract void Add(Span<float> output, int frame, double position, double step, bool loop, float gain);

        /// <summary>The source of a new start from the top (this one goes on for the sound fading under it).</summary>
        public abstract Source Restart();

        protected static bool Quiet(float sample) => Math.Abs(sample) < QuietStart;
    }

    // A clip's samples: read anywhere, shared by every start.
    private sealed class Samples(float[] samples, int channels) : Source(samples.Length / channels, channels)
    {
        public override bool StartsQuiet => Frames == 0 || (Quiet(samples[0]) && (Channels == 1 || Quiet(samples[1])));

        public override Source Restart() => this;

        // One output frame of the clip at a fractional position, read between its two nearest frames.
        public override void Add(Span<float> output, int frame, double position, double step, bool loop, float gain)
        {
            var frames = Frames;
            var i = (int)position;
            var t = (float)(position - i);
            var j = i + 1 < frames ? i + 1 : loop ? 0 : i;
            if (Channels == 1)
            {
                var s = (samples[i] + (samples[j] - samples[i]) * t) * gain;
                output[2 * frame] += s;
                output[2 * frame + 1] += s;
            }
            else
            {
                output[2 * frame] += (samples[2 * i] + (samples[2 * j] - samples[2 * i]) * t) * gain;
                output[2 * frame + 1] += (samples[2 * i + 1] + (samples[2 * j + 1] - samples[2 * i + 1]) * t) * gain;
            }
        }
    }

    // A stream read in order, a block at a time, into a small buffer: each output frame lies between the two
    // frames `now` and `now + 1`, a fraction `t` of the way, and the step moves it on (a stream only goes forward,
    // and goes round by itself, so the position is not needed).
    private sealed class Streamed : Source
    {
        private const int BlockFrames = 512;

        private readonly ISampleStream top;
        private readonly ISampleStream stream;
        private readonly float[] block;
        private int now;
        private double t;

        public Streamed(ISampleStream top, int frames, int channels) : base(frames, channels)
        {
            this.top = top;
            stream = top.Copy();
            // One frame more than a block: the frame after the last is kept as the first of the next block.
            block = new float[(BlockFrames + 1) * channels];
            stream.Read(block);
        }

        public override bool StartsQuiet => Quiet(block[0]) && (Channels == 1 || Quiet(block[1]));

        public override Source Restart() => new Streamed(top, Frames, Channels);

        public override void Add(Span<float> output, int frame, double position, double step, bool loop, float gain)
        {
            var ch = Channels;
            var i = now * ch;
            // A clip that does not loop holds its last frame, as one held whole does.
            var tf = !loop && position + 1 >= Frames ? 0f : (float)t;
            if (ch == 1)
            {
                var s = (block[i] + (block[i + 1] - block[i]) * tf) * gain;
                output[2 * frame] += s;
                output[2 * frame + 1] += s;
            }
            else
            {
                output[2 * frame] += (block[i] + (block[i + 2] - block[i]) * tf) * gain;
                output[2 * frame + 1] += (block[i + 1] + (block[i + 3] - block[i + 1]) * tf) * gain;
            }
            t += step;
            while (t >= 1)
            {
                t -= 1;
                if (++now == BlockFrames)
                {
                    block.AsSpan(BlockFrames * ch, ch).CopyTo(block);
                    stream.Read(block.AsSpan(ch));
                    now = 0;
                }
            }
        }
    }
}
