namespace Tessaly.Platform;

/// <summary>Whether the remote-configuration service can be used; <see cref="Available"/> is 0.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableUpdating,
    UnavailableOther,
}
