using System.Diagnostics.CodeAnalysis;

namespace Tessaly.Platform;

/// <summary>
/// Something attached to a scene object: a part drawn or heard by the host (sprite, text, image, sound
/// source ...) or a behaviour with code (<see cref="Behaviour"/>).
/// </summary>
// Every component's fields stay readable by reflection, also in a trimmed or natively compiled build: the copy of a
// tree redirects the references they hold (GameObject.Redirect).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    /// <summary>The running game this component belongs to.</summary>
    public GameContext Context => gameObject.Context;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>
    /// The copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/>: a field-by-field copy;
    /// references to objects and components of the copied tree (direct fields, arrays and lists) are then
    /// redirected to their copies, and <see cref="OnCloned"/> runs on the copy.
    /// </summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.ResetCopiedState();
        return copy;
    }

    /// <summary>Clears engine bookkeeping that a copy must not inherit.</summary>
    internal virtual void ResetCopiedState() { }

    /// <summary>Called on the copy after all references have been redirected.</summary>
    protected internal virtual void OnCloned() { }
}
