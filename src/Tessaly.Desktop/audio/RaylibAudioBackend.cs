using Raylib_cs;
using Tessaly.Platform;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once; its first voice plays that sound and every
/// further voice of the same clip is an alias sharing the samples, so one clip can sound several times at once.
/// A looping voice is started again by <see cref="Update"/> when it reaches its end. Create it only when
/// <c>IsAudioDeviceReady()</c> holds, and dispose it before closing the device.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private float masterVolume = 1f;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Mathf.Clamp01(value);
            RL.SetMasterVolume(masterVolume);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryGetValue(clip, out var loaded))
        {
            loaded = new ClipSound(Load(clip));
            clips[clip] = loaded;
        }
        Sound? sound = null;
        var alias = false;
        if (loaded.Sound is { } baseSound)
        {
            alias = loaded.BaseTaken;
            sound = alias ? RL.LoadSoundAlias(baseSound) : baseSound;
            loaded.BaseTaken = true;
        }
        var voice = new Voice(sound, alias);
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        foreach (var v in voices)
        {
            v.KeepLooping();
        }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            v.Release();
        }
        voices.Clear();
        foreach (var c in clips.Values)
        {
            if (c.Sound is { } s)
            {
                RL.UnloadSound(s);
            }
        }
        clips.Clear();
    }

    /// <summary>The clip as a sound, or null when it has no samples. raylib keeps its own copy in the device's
    /// format, so a clip that can make its samples again lets go of them here.</summary>
    private static unsafe Sound? Load(AudioClip clip)
    {
        var channels = Math.Max(1, clip.channels);
        if (clip.sampleCount / channels == 0 || clip.sampleRate <= 0)
        {
            return null;
        }
        var samples = clip.samples;
        var frames = samples.Length / channels;
        Sound sound;
        fixed (float* data = samples)
        {
            // raylib converts the 32-bit float frames to the device format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        clip.ReleaseSamples();
        return sound;
    }

    private sealed class ClipSound(Sound? sound)
    {
        public Sound? Sound { get; } = sound;

        public bool BaseTaken { get; set; }
    }

    private sealed class Voice(Sound? sound, bool alias) : IAudioVoice
    {
        private bool started;
        private float volume = 1f;

        public Sound? Sound { get; } = sound;

        public bool Loop { get; set; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Mathf.Clamp01(value);
                if (Sound is { } s)
                {
                    RL.SetSoundVolume(s, volume);
                }
            }
        }

        public bool IsPlaying => started && (Loop || (Sound is { } s && RL.IsSoundPlaying(s)));

        public void Play()
        {
            started = true;
            if (Sound is { } s)
            {
                RL.PlaySound(s);
            }
        }

        public void Stop()
        {
            started = false;
            if (Sound is { } s)
            {
                RL.StopSound(s);
            }
        }

        public void KeepLooping()
        {
            if (started && Loop && Sound is { } s && !RL.IsSoundPlaying(s))
            {
                RL.PlaySound(s);
            }
        }

        public void Release()
        {
            if (alias && Sound is { } s)
            {
                RL.UnloadSoundAlias(s);
            }
        }
    }
}
