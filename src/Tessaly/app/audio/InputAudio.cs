using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>One sound of the sound player: its id, its clip, whether it loops and its volume (0 … 1).</summary>
public readonly record struct InputAudio(TypeAudio type, AudioClip audioClip, bool loop, float volume);
