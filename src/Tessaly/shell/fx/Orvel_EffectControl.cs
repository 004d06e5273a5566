using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>Declared early so every subsystem can refer to it; its owner fills it in.</summary>
public static partial class Orvel_EffectControl
{
}
