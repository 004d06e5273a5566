namespace Tessaly.Desktop;

/// <summary>
/// Mixes the game's voices into one stereo stream of float frames, with no step in the sound: every change of
/// loudness (a voice starting or stopping, its volume, the master volume) is a straight ramp over
/// <see cref="RampSeconds"/>, and a voice started again while it still sounds lets its old sound fade out over
/// the same time while the new one begins. A clip that does not itself start from silence fades in.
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
    public MixVoice CreateVoice(float[] samples, int channels, int clipRate)
    {
        var voice = new MixVoice(this, samples, Math.Clamp(channels, 1, 2), clipRate <= 0 ? SampleRate : clipRate);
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
        private readonly float[] samples;
        private readonly int channels;
        private readonly double baseStep;
        private double step;
        private readonly int frames;
        private double position;
        private float gain;
        private float volume = 1f;
        private bool playing;
        private bool loop;

        public MixVoice(Mixer mixer, float[] samples, int channels, int clipRate)
        {
            this.mixer = mixer;
            this.samples = samples;
            this.channels = channels;
            frames = samples.Length / channels;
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
                    mixer.tails.Add(new Tail(samples, channels, step, frames, position, gain, loop));
                }
                position = 0;
                playing = true;
                // A clip that begins in silence begins at once (its own attack is its start); any other fades in.
                gain = Math.Abs(samples[0]) < QuietStart && (channels == 1 || Math.Abs(samples[1]) < QuietStart) ? volume : 0f;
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
                Add(output, f, samples, channels, frames, position, loop, gain);
                position += step;
            }
        }
    }

    // The old sound of a voice started again, fading out.
    private sealed class Tail(float[] samples, int channels, double step, int frames, double position, float gain, bool loop)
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
                Add(output, f, samples, channels, frames, position, loop, gain);
                position += step;
            }
            return true;
        }
    }

    // One output frame of a clip at a fractional position, read between its two nearest frames.
    private static void Add(Span<float> output, int frame, float[] samples, int channels, int frames, double position, bool loop, float gain)
    {
        var i = (int)position;
        var t = (float)(position - i);
        var j = i + 1 < frames ? i + 1 : loop ? 0 : i;
        if (channels == 1)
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
