using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaly.Platform;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// Sound through raylib's audio device: one stereo stream that raylib pulls from on its own thread, filled by
/// the game's <see cref="Mixer"/>, so that every start, stop and change of volume ramps instead of stepping.
/// Each voice reads its clip's samples where they are (a clip is kept whole while it can sound), or, for the
/// music, a stream made as it is mixed; a clip still being made starts once it is (<see cref="MixerVoices"/>), so no frame waits for it. Create it
/// only when <c>IsAudioDeviceReady()</c> holds, and dispose it before closing the device; one per process.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The stream's rate: the rate the game's sounds are made at, so that they play unconverted.</summary>
    public const int StreamRate = 44100;

    // Frames a device buffer holds: about 23 ms at the stream's rate.
    private const int BufferFrames = 1024;

    private static Mixer? playing;

    private readonly Mixer mixer = new(StreamRate);
    private readonly MixerVoices voices;
    private AudioStream stream;
    private bool disposed;

    public RaylibAudioBackend()
    {
        voices = new MixerVoices(mixer);
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(StreamRate, 32, 2);
        Volatile.Write(ref playing, mixer);
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
    }

    public float MasterVolume
    {
        get => mixer.MasterVolume;
        set => mixer.MasterVolume = value;
    }

    public IAudioVoice CreateVoice(AudioClip clip) => voices.CreateVoice(clip);

    public void Update() => voices.Update();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        RL.StopAudioStream(stream);
        Volatile.Write(ref playing, null);
        RL.UnloadAudioStream(stream);
    }

    // Called by the device's thread for every buffer it needs: frames of two float channels.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (Volatile.Read(ref playing) is { } m)
        {
            m.Mix(output);
        }
        else
        {
            output.Clear();
        }
    }
}
