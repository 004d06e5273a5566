using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// Place, size and turn of a scene object relative to its parent, and the tree of objects.
/// World values are computed from the chain of parents when asked; a 2D game's trees are shallow.
/// Rotation is kept as Euler angles in degrees; drawing uses the z angle.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Vector3 localPosition { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>Local rotation in degrees about x, y and z.</summary>
    public Vector3 localEulerAngles { get; set; }

    public Transform? parent => parentTransform;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    internal IReadOnlyList<Transform> Children => children;

    /// <summary>The local-to-world matrix (row-vector convention: v × M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateRotationZ(localEulerAngles.Z * (MathF.PI / 180f))
                * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, in degrees (the sum of the chain's z angles).</summary>
    public float eulerAngleZ => localEulerAngles.Z + (parent?.eulerAngleZ ?? 0f);

    /// <summary>World scale, ignoring rotation.</summary>
    public Vector3 lossyScale => parent is null ? localScale : localScale * parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(localToWorldMatrix, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (or to the top level when null),
    /// keeping its world position when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot be its own ancestor");
            }
        }
        var world = position;
        var wasActive = gameObject.activeInHierarchy;
        parentTransform?.children.Remove(this);
        if (parentTransform is null)
        {
            gameObject.Scene?.RemoveRoot(gameObject);
        }
        parentTransform = newParent;
        if (newParent is null)
        {
            gameObject.Scene?.AddRoot(gameObject);
        }
        else
        {
            newParent.children.Add(this);
        }
        if (worldPositionStays)
        {
            position = world;
        }
        gameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Moves this object to the end of its parent's children (drawn last).</summary>
    public void SetAsLastSibling()
    {
        if (parentTransform is null)
        {
            return;
        }
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    /// <summary>The first child with the given name, or null.</summary>
    public Transform? Find(string name) => children.FirstOrDefault(c => c.gameObject.name == name);

    internal void AddChildRaw(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
    }

    internal void DetachRaw()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
