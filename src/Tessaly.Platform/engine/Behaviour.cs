using System.Collections;

namespace Tessaly.Platform;

/// <summary>
/// A component with code. Lifecycle: <see cref="Awake"/> when its object is first active in the scene
/// (after the scene builder has wired it), <see cref="Start"/> once before its first frame,
/// <see cref="Update"/> every frame while it is enabled and its object is active in hierarchy,
/// <see cref="OnApplicationPause"/> when the app goes to or comes back from the background.
/// Deactivating its object stops every frame routine it started.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledInScene;

    /// <summary>Disabled behaviours get no frame calls; their routines keep running.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            gameObject.RefreshEnabled(this);
        }
    }

    /// <summary>True while enabled and its object is active in hierarchy and part of a scene.</summary>
    public bool isActiveAndEnabled => enabledInScene;

    internal override void ResetCopiedState()
    {
        awoken = false;
        started = false;
        destroyed = false;
        enabledInScene = false;
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>The app is about to quit (after it has gone to the background).</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a frame routine owned by this behaviour. Its first step runs now, inside this call, up to
    /// its first wait. Starting an enumerator that was stopped part-way resumes it where it stopped.
    /// An object that is not active in hierarchy cannot start routines: the call logs an error and
    /// returns a routine that has already ended.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy || gameObject.Scene is null)
        {
            Context.Log.LogError($"routine not started: object '{gameObject.name}' is inactive");
            return Routine.Ended;
        }
        return Context.Routines.Start(routine, this);
    }

    /// <summary>Stops a routine this behaviour started; stopping an ended routine does nothing.</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops the running routine that drives <paramref name="routine"/>, if any.</summary>
    public void StopCoroutine(IEnumerator routine) => Context.Routines.StopEnumerator(routine, this);

    public void StopAllCoroutines() => Context.Routines.StopOwnedBy(this);

    /// <summary>Destroys an object, as the engine's global destroy does.</summary>
    public static void Destroy(GameObject go) => go.Destroy();
}
