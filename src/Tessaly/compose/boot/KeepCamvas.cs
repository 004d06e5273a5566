using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>A canvas that survives the change from the boot scene to the main scene.</summary>
public sealed class KeepCamvas : Behaviour
{
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
