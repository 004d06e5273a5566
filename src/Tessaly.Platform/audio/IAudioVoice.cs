namespace Tessaly.Platform;

/// <summary>One playable instance of a clip in the audio backend.</summary>
public interface IAudioVoice
{
    void Play();

    void Stop();

    bool IsPlaying { get; }

    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Playback speed, 1 as made: above 1 higher and shorter. A backend that cannot change it plays
    /// at 1.</summary>
    float Pitch
    {
        get => 1f;
        set { }
    }
}
