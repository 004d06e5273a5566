using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>The objects of the boot scene made by <see cref="BootSceneBuilder.Build"/>.</summary>
/// <param name="Bootrap">The boot object (survives the change to the main scene).</param>
/// <param name="Loading">The loading screen (discarded with the boot scene).</param>
/// <param name="KeptCanvas">The canvas that survives the change to the main scene.</param>
/// <param name="Services">The persistent service objects, in creation order.</param>
public sealed record BootSceneObjects(
    Orvel_Bootrap Bootrap,
    LoadingOrvelHandler Loading,
    KeepCamvas KeptCanvas,
    IReadOnlyList<GameObject> Services);
