using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The sound player: one sound source per sound id, built when the player wakes from
/// <see cref="listInputAudio"/> (set before it is attached). Playing an id restarts that id's source, so
/// one id never overlaps itself while different ids overlap freely. The master volume (the sound switch)
/// is the audio backend's, shared by every source.
/// </summary>
public sealed partial class MainAudio : Behaviour
{
    /// <summary>The sounds, set with the scene; each id at most once (a later duplicate replaces an earlier one).</summary>
    public InputAudio[] listInputAudio = [];

    /// <summary>The source built for each id.</summary>
    public Dictionary<TypeAudio, AudioSource> audioDict = new();

    /// <summary>While true no sound is started at all.</summary>
    public bool isMute;

    /// <summary>The running game's sound player, or null when its scene has none (then nothing sounds).</summary>
    public static MainAudio? Main => GameContext.CurrentOrNull?.Statics<Holder>().main;

    protected override void Awake()
    {
        audioDict = new Dictionary<TypeAudio, AudioSource>();
        foreach (var input in listInputAudio)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.clip = input.audioClip;
            source.volume = input.volume;
            source.loop = input.loop;
            audioDict[input.type] = source;
        }
        Context.Statics<Holder>().main = this;
    }

    protected override void OnDestroy()
    {
        // A scene that is gone leaves no player behind: later calls play nothing instead of reaching it.
        var holder = Context.Statics<Holder>();
        if (holder.main == this)
        {
            holder.main = null;
        }
    }

    /// <summary>Starts the sound of <paramref name="type"/> from its beginning, unless muted; an id
    /// without a sound plays nothing.</summary>
    public void PlaySound(TypeAudio type)
    {
        if (isMute)
        {
            return;
        }
        if (audioDict.TryGetValue(type, out var source))
        {
            if (type == TypeAudio.SoundStop)
            {
                // The place sound, heard after almost every move, comes a little higher or lower each time so
                // that it does not repeat itself exactly.
                source.pitch = 1f + PlaceSpread * (2f * (float)variation.NextDouble() - 1f);
            }
            source.Play();
        }
    }

    /// <summary>How far the place sound's speed wanders from drop to drop, either way.</summary>
    public const float PlaceSpread = 0.04f;

    // Not the game's random source: sound must never move the deals.
    private readonly Random variation = new();

    /// <summary>Stops the sound of <paramref name="type"/>.</summary>
    public void StopySound(TypeAudio type)
    {
        if (audioDict.TryGetValue(type, out var source))
        {
            source.Stop();
        }
    }

    /// <summary>Plays the background music.</summary>
    public void SetBGMusic() => PlaySound(TypeAudio.SoundBG);

    /// <summary>The music switch: the loop is started if it is not playing yet and set to its own volume
    /// when <paramref name="on"/>, to silence otherwise. Only the music's source changes.</summary>
    public void SetMusicOn(bool on)
    {
        if (!audioDict.TryGetValue(TypeAudio.SoundBG, out var music))
        {
            return;
        }
        musicVolume ??= music.volume;
        music.volume = on ? musicVolume.Value : 0f;
        if (!music.isPlaying)
        {
            SetBGMusic();
        }
    }

    private float? musicVolume;

    /// <summary>Master volume 0 when <paramref name="mute"/>, else 1. Sources keep playing either way.</summary>
    public void MuteSound(bool mute) => Context.Audio.MasterVolume = mute ? 0f : 1f;

    private sealed class Holder
    {
        public MainAudio? main;
    }
}
