namespace Tessaly.Platform;

/// <summary>Where sound goes: the desktop's audio device, or the silent backend.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Global volume, 0 … 1, applied on top of every voice's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame so a backend can keep streams fed.</summary>
    void Update();

    /// <summary>Whether the machine was found to have no sound device, so nothing is heard whatever plays.
    /// False while that is not known yet, and for a backend that is silent on purpose.</summary>
    bool DeviceMissing => false;
}
