using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The game's sounds: one synthesized clip per sound id with its volume and loop flag. The clips exist once
/// per process and are shared by every game (they are read-only sound data, not game state); each clip's
/// samples are synthesized only when a backend that plays sound asks for them, so headless games and the
/// silent backend never make any.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip[]> Clips = new(MakeClips, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every sound id in order, each with its own clip.</summary>
    public static InputAudio[] DefaultInputs()
    {
        var clips = Clips.Value;
        var ids = Enum.GetValues<TypeAudio>();
        var inputs = new InputAudio[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            inputs[i] = new InputAudio(id, clips[i], SoundSynth.LoopsByDefault(id), SoundSynth.DefaultVolume(id));
        }
        return inputs;
    }

    private static AudioClip[] MakeClips()
    {
        var ids = Enum.GetValues<TypeAudio>();
        var clips = new AudioClip[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            clips[i] = SoundSynth.IsStreamed(id)
                ? new AudioClip(id.ToString(), SoundSynth.SampleCount(id), () => SoundSynth.OpenStream(id),
                    SoundSynth.DefaultSampleRate, SoundSynth.Channels(id))
                : new AudioClip(id.ToString(), SoundSynth.SampleCount(id), () => SoundSynth.Synthesize(id),
                    SoundSynth.DefaultSampleRate, SoundSynth.Channels(id));
        }
        return clips;
    }

    /// <summary>Synthesizes every clip's samples (readies the music's stream) on worker threads, so that a host with a sound device finds
    /// them made when the game's audio loads them. Returns at once; the task ends when all are made.</summary>
    public static Task PrepareAsync() => Task.Run(() => Parallel.ForEach(Clips.Value, c => c.Prepare()));
}
