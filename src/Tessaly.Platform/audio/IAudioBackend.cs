namespace Tessaly.Platform;

/// <summary>Where sound goes: the desktop's audio device, or the silent backend.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Global volume, 0 … 1, applied on top of every voice's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame so a backend can keep streams fed.</summary>
    void Update();
}
