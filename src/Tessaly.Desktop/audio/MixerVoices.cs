using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// The voices of a <see cref="Mixer"/> for the game's clips, made without ever waiting for a clip's samples: a
/// clip whose samples are not made yet (the music takes a while) gets a stand-in voice at once, which keeps what
/// the game asks of it (volume, loop, speed, playing or not) and is handed to the mixer, from its start, at the
/// first <see cref="Update"/> after the samples are in. Meanwhile it is silent but reports itself playing as asked,
/// so the game does not start it again. A streamed clip (the music) waits the same way while its stream is readied,
/// and is then played as it is made. Used from the game's thread only.
/// </summary>
internal sealed class MixerVoices(Mixer mixer, Action<AudioClip>? make = null)
{
    private readonly List<WaitingVoice> waiting = [];
    private readonly Action<AudioClip> make = make ?? (clip => Task.Run(clip.Prepare));

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var channels = Math.Max(1, clip.channels);
        if (clip.sampleCount / channels == 0 || clip.sampleRate <= 0)
        {
            return new Voice(mixer.CreateVoice([], channels, clip.sampleRate));
        }
        if (clip.HasSamples)
        {
            return new Voice(MixVoice(mixer, clip));
        }
        var voice = new WaitingVoice(clip);
        waiting.Add(voice);
        make(clip);
        return voice;
    }

    /// <summary>Hands every waiting voice whose samples have come to the mixer.</summary>
    public void Update()
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var voice = waiting[i];
            if (voice.Clip.HasSamples)
            {
                voice.Settle(mixer);
                waiting.RemoveAt(i);
            }
        }
    }

    // The mixer's voice of a clip whose samples (or stream) are in.
    private static Mixer.MixVoice MixVoice(Mixer mixer, AudioClip clip)
    {
        var channels = Math.Max(1, clip.channels);
        return clip.IsStreamed
            ? mixer.CreateVoice(clip.OpenStream(), clip.sampleCount / channels, channels, clip.sampleRate)
            : mixer.CreateVoice(clip.samples, channels, clip.sampleRate);
    }

    /// <summary>The voices still waiting for their samples.</summary>
    public int Waiting => waiting.Count;

    private sealed class Voice(Mixer.MixVoice voice) : IAudioVoice
    {
        public bool Loop
        {
            get => voice.Loop;
            set => voice.Loop = value;
        }

        public float Volume
        {
            get => voice.Volume;
            set => voice.Volume = value;
        }

        public float Pitch
        {
            get => voice.Pitch;
            set => voice.Pitch = value;
        }

        public bool IsPlaying => voice.IsPlaying;

        public void Play() => voice.Play();

        public void Stop() => voice.Stop();
    }

    // Until its samples come: the settings and whether it should be playing; then the mixer's voice.
    private sealed class WaitingVoice(AudioClip clip) : IAudioVoice
    {
        private Voice? settled;
        private bool loop;
        private float volume = 1f;
        private float pitch = 1f;
        private bool playing;

        public AudioClip Clip { get; } = clip;

        public bool Loop
        {
            get => settled?.Loop ?? loop;
            set
            {
                loop = value;
                if (settled is not null)
                {
                    settled.Loop = value;
                }
            }
        }

        public float Volume
        {
            get => settled?.Volume ?? volume;
            set
            {
                volume = value;
                if (settled is not null)
                {
                    settled.Volume = value;
                }
            }
        }

        public float Pitch
        {
            get => settled?.Pitch ?? pitch;
            set
            {
                pitch = value;
                if (settled is not null)
                {
                    settled.Pitch = value;
                }
            }
        }

        public bool IsPlaying => settled?.IsPlaying ?? playing;

        public void Play()
        {
            playing = true;
            settled?.Play();
        }

        public void Stop()
        {
            playing = false;
            settled?.Stop();
        }

        public void Settle(Mixer mixer)
        {
            settled = new Voice(MixVoice(mixer, Clip))
            {
                Loop = loop,
                Volume = volume,
                Pitch = pitch,
            };
            if (playing)
            {
                settled.Play();
            }
        }
    }
}
