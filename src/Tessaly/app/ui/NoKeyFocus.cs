using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Marks a button the keyboard's focus ring passes over: the body of an ad, which only a deliberate press of
/// the pointer may click. Its close and skip controls stay reachable (and Escape uses them).
/// </summary>
public sealed class NoKeyFocus : Behaviour
{
}
