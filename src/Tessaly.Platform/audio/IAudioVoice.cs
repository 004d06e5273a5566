namespace Tessaly.Platform;

/// <summary>One playable instance of a clip in the audio backend.</summary>
public interface IAudioVoice
{
    void Play();

    void Stop();

    bool IsPlaying { get; }

    float Volume { get; set; }

    bool Loop { get; set; }
}
