/*
 * Keeps clip, volume and loop in fields that outlive the backend voice, which the first Play after
 * a clip change or reset creates; until then the setters only store.
 */
namespace Tessaly.Platform;

/// <summary>A sound source on an object: one clip, its volume and loop flag. Playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private bool loopValue;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            clipValue = value;
            voice?.Stop();
            // A voice is bound to the clip it was created with, so even assigning the same clip
            // ends playback.
            voice = null;
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Mathf.Clamp01(value);
            if (voice is not null)
            {
                voice.Volume = volumeValue;
            }
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (voice is not null)
            {
                voice.Loop = value;
            }
        }
    }

    public bool isPlaying => voice?.IsPlaying ?? false;

    /// <summary>Playback speed of the next start, 1 as made (0.5 … 2).</summary>
    public float pitch { get; set; } = 1f;

    public void Play()
    {
        if (clipValue is null)
        {
            return;
        }
        voice ??= Context.Audio.CreateVoice(clipValue);
        voice.Volume = volumeValue;
        voice.Loop = loopValue;
        // Pitch is read only here, so a change waits for the next Play; 3 plays at 2, while the
        // property still reads 3.
        voice.Pitch = Math.Clamp(pitch, 0.5f, 2f);
        voice.Stop();
        voice.Play();
    }

    public void Stop() => voice?.Stop();

    /// <summary>
    /// Lets go without stopping, so a voice another source also holds plays on.
    /// </summary>
    internal override void ResetCopiedState() => voice = null;
}
