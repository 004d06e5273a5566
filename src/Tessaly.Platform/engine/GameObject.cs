using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tessaly.Platform;

/// <summary>
/// A scene object: a name, a <see cref="Transform"/>, an active flag and attached components.
/// A new object joins the scene of the current game at the top level. A template
/// (<see cref="NewTemplate"/>) belongs to no scene: it is never updated or drawn and is only copied.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    /// <summary>
    /// CopyTree writes this directly, which sets the flag without triggering any lifecycle call.
    /// </summary>
    private bool activeSelfFlag = true;

    /// <summary>A new top-level object in the current game's scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameContext.Current, inScene: true)
    {
    }

    private GameObject(string name, GameContext context, bool inScene)
    {
        this.name = name;
        Context = context;
        transform = new Transform(this);
        if (inScene)
        {
            Scene = context.Scene;
            Scene.AddRoot(this);
        }
    }

    /// <summary>A detached object that serves as a template for <see cref="Instantiate"/>.</summary>
    public static GameObject NewTemplate(string name) => new(name, GameContext.Current, inScene: false);

    public string name { get; set; }

    public Transform transform { get; }

    public GameContext Context { get; }

    /// <summary>The scene the object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; private set; }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Own flag and every parent's flag set.</summary>
    public bool activeInHierarchy => activeSelfFlag && (transform.parent?.gameObject.activeInHierarchy ?? true);

    /// <summary>
    /// Set only after the teardown callbacks have run, so OnDisable and OnDestroy still read false
    /// here and still see a Scene.
    /// </summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Survives <see cref="Scene.UnloadSceneObjects"/> (the change from boot to main scene).</summary>
    public bool dontDestroyOnLoad { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
        {
            return;
        }
        // Must be read before the flag changes. Under an inactive parent it is false both before
        // and after, so switching the own flag there wakes nothing until the parent is activated.
        var was = activeInHierarchy;
        activeSelfFlag = value;
        OnHierarchyChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Attaches an existing component instance (used by builders that construct with arguments).</summary>
    public Component AddComponentInstance(Component component)
    {
        // Attached and listed before Awake can run, so Awake can use gameObject and find its own
        // component through GetComponent.
        component.Attach(this);
        components.Add(component);
        // On a template the behaviour is only stored; its copies are registered and woken by
        // Instantiate. On an inactive scene object it is registered now, but Awake waits for
        // activation.
        if (component is Behaviour b && Scene is not null)
        {
            Scene.Register(b);
            if (activeInHierarchy)
            {
                Wake(b);
            }
        }
        return component;
    }

    /// <summary>
    /// Matches by type test in attachment order, so T may be a base class or an interface, and the
    /// first match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding a component while enumerating the result makes
    /// the enumeration throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>The first component of type T on this object or, depth first, below it.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        // Activity is not checked, so components on inactive children are found too.
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Removes the object and everything below it from the scene for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        var was = activeInHierarchy;
        // Teardown callbacks run while the tree is still linked and in its scene, because
        // activeInHierarchy reads the parents and Unregister needs go.Scene. The fields are
        // cleared in a second walk.
        ForEachInTree(go =>
        {
            foreach (var c in go.components)
            {
                if (c is Behaviour b)
                {
                    if (was && go.activeInHierarchy)
                    {
                        Sleep(b);
                    }
                    // A behaviour that never had Awake gets no OnDestroy. The destroyed flag is
                    // set first, so an OnDestroy that calls Destroy on the same object again does
                    // not run twice.
                    if (b.awoken && !b.destroyed)
                    {
                        b.destroyed = true;
                        b.OnDestroy();
                    }
                    // Needed besides Sleep, which is skipped for inactive objects; it also ends
                    // routines started from OnDisable or OnDestroy.
                    Context.Routines.StopOwnedBy(b);
                    go.Scene?.Unregister(b);
                }
            }
        });
        if (transform.parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        transform.DetachRaw();
        ForEachInTree(go =>
        {
            go.IsDestroyed = true;
            go.Scene = null;
        });
    }

    /// <summary>
    /// Deep copy of <paramref name="original"/> and its children, put under <paramref name="parent"/>
    /// (or at the top level) in the current scene. Components are copied field by field and their
    /// references into the copied tree point to the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        // Keyed by reference identity, so a type that overrides Equals cannot make two distinct
        // objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Runs only once the map is complete: a component on the first child may refer to one on
        // the last child, whose copy must already exist.
        foreach (var (from, to) in map)
        {
            if (from is Component && to is Component c)
            {
                Redirect(c, map);
            }
        }
        foreach (var to in map.Values)
        {
            if (to is Component c)
            {
                c.OnCloned();
            }
        }
        // Taken from the original's game, so a template, which has no Scene itself, can still be
        // copied into one.
        var scene = original.Context.Scene;
        copy.ForEachInTree(go => go.Scene = scene);
        foreach (var to in map.Values)
        {
            if (to is Behaviour b)
            {
                scene.Register(b);
            }
        }
        // A parent outside any scene, such as a template, is ignored and the copy becomes a
        // top-level object.
        if (parent is not null && parent.gameObject.Scene is not null)
        {
            parent.AddChildRaw(copy.transform);
        }
        else
        {
            scene.AddRoot(copy);
        }
        // The copy has never been active, hence false: an active copy gets Awake and OnEnable
        // before this method returns, an inactive one on its first activation.
        copy.OnHierarchyChanged(false);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name, src.Context, inScene: false)
        {
            activeSelfFlag = src.activeSelfFlag,
        };
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localScale = src.transform.localScale;
        dst.transform.localEulerAngles = src.transform.localEulerAngles;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The clone arrives without an owner and with its lifecycle flags reset, so it must be
            // attached again and gets an Awake of its own.
            var cc = c.CloneShallow();
            cc.Attach(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        for (var i = 0; i < src.transform.childCount; i++)
        {
            var child = CopyTree(src.transform.GetChild(i).gameObject, map);
            dst.transform.AddChildRaw(child.transform);
        }
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] ReferenceFields(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !f.IsInitOnly)
                    {
                        list.Add(f);
                    }
                }
            }
            return FieldCache[type] = list.ToArray();
        }
    }

    // A list a component holds is of a type the program made, so its parameterless constructor is there for
    // Activator in every build, the natively compiled one included (the native window and headless runs copy
    // the board's and the score's templates, whose lists are redirected here).
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list's type is constructed by the program that made the list.")]
    private static void Redirect(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFields(c.GetType()))
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case null:
                    break;
                case GameObject or Transform or Component:
                    // A reference to something outside the copied tree has no entry and stays as
                    // it is.
                    if (map.TryGetValue(v, out var mapped))
                    {
                        f.SetValue(c, mapped);
                    }
                    break;
                case Array arr when !arr.GetType().GetElementType()!.IsValueType:
                    // The field copy left both components holding the same array. It is cloned
                    // only if an element was copied: with A inside the tree and X outside, [A, X]
                    // becomes [A', X], and the source keeps [A, X]. Otherwise the array stays
                    // shared.
                    if (AnyMapped(arr, map))
                    {
                        var copy = (Array)arr.Clone();
                        for (var i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e is not null && map.TryGetValue(e, out var me))
                            {
                                copy.SetValue(me, i);
                            }
                        }
                        f.SetValue(c, copy);
                    }
                    break;
                case IList list when v.GetType().IsGenericType && AnyMapped(list, map):
                    // Builds a list of the same runtime type, which therefore needs a public
                    // parameterless constructor. Order and nulls are kept.
                    var newList = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list)
                    {
                        newList.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
                    }
                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private static bool AnyMapped(IEnumerable items, Dictionary<object, object> map)
    {
        foreach (var e in items)
        {
            if (e is not null && map.ContainsKey(e))
            {
                return true;
            }
        }
        return false;
    }

    internal void ForEachInTree(Action<GameObject> action)
    {
        action(this);
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.ForEachInTree(action);
        }
    }

    /// <summary>Brings components in line after this object's active-in-hierarchy may have changed.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (Scene is null || now == wasActive)
        {
            return;
        }
        Propagate(this, now, isRoot: true);
    }

    // Walks the subtree whose active-in-hierarchy changed; below the changed object, a subtree whose own
    // flag is off was inactive before and stays inactive.
    private static void Propagate(GameObject go, bool active, bool isRoot = false)
    {
        // The changed object is exempt because on deactivation its own flag is already off, and
        // this test would end the walk before anything was put to sleep.
        if (!isRoot && !go.activeSelfFlag)
        {
            return;
        }
        // Iterates over a snapshot, since a callback may add components; AddComponentInstance
        // wakes those itself.
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                if (active)
                {
                    go.Wake(b);
                }
                else
                {
                    Sleep(b);
                }
            }
        }
        for (var i = 0; i < go.transform.childCount; i++)
        {
            Propagate(go.transform.GetChild(i).gameObject, active);
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.Awake();
            // Awake may have deactivated or destroyed the object, in which case OnEnable must not
            // follow.
            if (!activeInHierarchy || IsDestroyed)
            {
                return;
            }
        }
        if (b.enabled && !b.enabledInScene)
        {
            b.enabledInScene = true;
            b.OnEnable();
        }
    }

    private static void Sleep(Behaviour b)
    {
        // Outside the check below because a disabled behaviour's routines keep running and must
        // also stop when its object goes inactive.
        b.gameObject.Context.Routines.StopOwnedBy(b);
        if (b.enabledInScene)
        {
            b.enabledInScene = false;
            b.OnDisable();
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // Before Awake nothing is done here, as Wake reads the enabled flag later. A behaviour
        // that disables itself in Awake thus gets neither OnEnable nor OnDisable.
        if (Scene is null || !activeInHierarchy || !b.awoken)
        {
            return;
        }
        if (b.enabled && !b.enabledInScene)
        {
            b.enabledInScene = true;
            b.OnEnable();
        }
        else if (!b.enabled && b.enabledInScene)
        {
            b.enabledInScene = false;
            b.OnDisable();
        }
    }

    public override string ToString() => $"GameObject({name})";
}
