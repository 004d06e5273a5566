using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// The game's sounds: one synthesized clip per sound id with its volume and loop flag. The clips are made
/// once per process and shared by every game (they are read-only sound data, not game state).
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
            clips[i] = new AudioClip(ids[i].ToString(), SoundSynth.Synthesize(ids[i]), SoundSynth.DefaultSampleRate);
        }
        return clips;
    }
}
