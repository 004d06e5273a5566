namespace Tessaly.Platform;

/// <summary>
/// The objects of one running game: the top-level objects in creation order (drawing order follows
/// the tree) and the behaviours that get frame calls.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Moves the top-level object <paramref name="go"/> after every other, so it is drawn over them
    /// and takes presses first; an object below the top level is left where it is.</summary>
    public void BringToFront(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var i = roots.IndexOf(go);
        if (i < 0 || i == roots.Count - 1)
        {
            return;
        }
        roots.RemoveAt(i);
        roots.Add(go);
    }

    internal void Register(Behaviour b) => behaviours.Add(b);

    internal void Unregister(Behaviour b) => behaviours.Remove(b);

    /// <summary>The first object with this name, searched depth first from the top-level objects.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root.transform, name);
            if (found is not null)
            {
                return found.gameObject;
            }
        }
        return null;
    }

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.gameObject.name == name)
        {
            return t;
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every behaviour of type T that is awake in the scene.</summary>
    public IEnumerable<T> FindBehaviours<T>() where T : Behaviour =>
        behaviours.OfType<T>().Where(b => b.awoken && !b.destroyed);

    /// <summary>Destroys every top-level object not marked <see cref="GameObject.dontDestroyOnLoad"/>.</summary>
    public void UnloadSceneObjects()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.dontDestroyOnLoad)
            {
                root.Destroy();
            }
        }
    }

    /// <summary>Start (once) and then Update every enabled behaviour of an active object, in the order
    /// the behaviours joined the scene. Behaviours that join during this pass begin next frame.</summary>
    internal void RunFrameCalls()
    {
        using var snapshot = TakeSnapshot();
        foreach (var b in snapshot.Items)
        {
            if (!b.enabledInScene || b.destroyed)
            {
                continue;
            }
            if (!b.started)
            {
                b.started = true;
                b.Start();
                if (!b.enabledInScene || b.destroyed)
                {
                    continue;
                }
            }
            b.Update();
        }
    }

    /// <summary>Tells every awake behaviour that the app goes to (true) or comes back from (false) the
    /// background.</summary>
    internal void BroadcastPause(bool paused)
    {
        using var snapshot = TakeSnapshot();
        foreach (var b in snapshot.Items)
        {
            if (b.enabledInScene && !b.destroyed)
            {
                b.OnApplicationPause(paused);
            }
        }
    }

    internal void BroadcastQuit()
    {
        using var snapshot = TakeSnapshot();
        foreach (var b in snapshot.Items)
        {
            if (b.awoken && !b.destroyed)
            {
                b.OnApplicationQuit();
            }
        }
    }

    private Snapshot<Behaviour> TakeSnapshot() => new(behaviours);
}
