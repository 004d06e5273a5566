using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// The game's sound while the sound device is still being opened on another thread: the game can be built
/// against it at once, and the first voice made, or the first frame's update, settles on the device's backend
/// (waiting for the opening if it has not finished) or, without a device, on the silent backend. A master
/// volume set before that is handed on.
/// </summary>
internal sealed class LateAudioBackend(Task<RaylibAudioBackend?> device, Func<double> clock) : IAudioBackend
{
    private IAudioBackend? chosen;
    private float masterVolume = 1f;

    public float MasterVolume
    {
        get => chosen?.MasterVolume ?? masterVolume;
        set
        {
            if (chosen is null)
            {
                masterVolume = value;
            }
            else
            {
                chosen.MasterVolume = value;
            }
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip) => Chosen.CreateVoice(clip);

    /// <summary>The opening has ended without a device (never waits for it).</summary>
    public bool DeviceMissing => device.IsCompletedSuccessfully && device.Result is null;

    /// <summary>Updates the chosen backend; while the device is still opening there is nothing to update yet,
    /// so the frame does not wait for it.</summary>
    public void Update()
    {
        if (chosen is null && !device.IsCompleted)
        {
            return;
        }
        Chosen.Update();
    }

    private IAudioBackend Chosen
    {
        get
        {
            if (chosen is null)
            {
                IAudioBackend backend = device.GetAwaiter().GetResult() is { } sound ? sound : new SilentAudioBackend(clock);
                backend.MasterVolume = masterVolume;
                chosen = backend;
            }
            return chosen;
        }
    }
}
