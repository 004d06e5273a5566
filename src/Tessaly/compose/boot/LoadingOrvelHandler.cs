using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The loading screen: fades the title in, fills the progress bar and slides the pointer along it while
/// the main scene loads behind it, and lets the main scene take over once the loading time is over
/// (<see cref="minDuration"/> on the app's first start, <see cref="duration"/> on later starts).
/// </summary>
public sealed class LoadingOrvelHandler : Behaviour
{
    /// <summary>Share of the loading time the title takes to fade in.</summary>
    public const float TitleFadeShare = 0.75f;

    public float duration;
    public float minDuration;

    /// <summary>The title; faded in through its <see cref="CanvasGroup"/>.</summary>
    public GameObject? gameTitle;

    public Image? progressBar;
    public MovePointerLoadingHandler? pointer;

    /// <summary>When false the loading screen does nothing.</summary>
    public bool isLoadScence = true;

    /// <summary>Begins loading the main scene in the background; set with the scene.</summary>
    public Func<SceneLoadOperation>? loadMainScene;

    /// <summary>
    /// When set, the main scene is let in only once this holds as well as the loading time being over (or
    /// <see cref="HoldLimit"/> of real time has passed waiting for it). The boot scene sets it for a bot run
    /// given served values, so that the run plays its first move on those values whatever the threads did.
    /// </summary>
    public Func<bool>? holdUntil;

    /// <summary>The longest real time the loading screen waits for <see cref="holdUntil"/> past its loading time.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(30);

    private SceneLoadOperation? pending;

    /// <summary>The load started by this screen, once it has begun.</summary>
    public SceneLoadOperation? PendingLoad => pending;

    /// <summary>The loading time chosen at start (0 before).</summary>
    public float LoadingTime { get; private set; }

    /// <summary>When the loading time ran out and the main scene was let in (a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp), or 0 before.</summary>
    public long WaitEndedAt { get; private set; }

    protected override void Start()
    {
        if (!isLoadScence)
        {
            return;
        }
        var loadingTime = Orvel_Bootrap.isShowHomeAds ? duration : minDuration;
        LoadingTime = loadingTime;
        StartCoroutine(MovePointer(loadingTime));
        StartCoroutine(FillProgress(loadingTime));
        StartCoroutine(LoadScene(loadingTime));
        var group = gameTitle?.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            Context.Tweens.To(() => group.alpha, a => group.alpha = a, 1f, TitleFadeShare * loadingTime)
                .SetTarget(group);
        }
    }

    private IEnumerator MovePointer(float loadingTime)
    {
        var elapsed = 0f;
        while (elapsed < loadingTime)
        {
            elapsed += Context.Time.DeltaTime;
            pointer?.MoveLocalPosition(elapsed / loadingTime);
            yield return null;
        }
    }

    private IEnumerator FillProgress(float loadingTime)
    {
        var elapsed = 0f;
        if (progressBar is not null)
        {
            progressBar.fillAmount = 0f;
        }
        while (elapsed < loadingTime)
        {
            elapsed += Context.Time.DeltaTime;
            if (progressBar is not null)
            {
                progressBar.fillAmount = Mathf.Clamp01(elapsed / loadingTime);
            }
            yield return null;
        }
    }

    private IEnumerator LoadScene(float loadingTime)
    {
        if (loadMainScene is null)
        {
            yield break;
        }
        pending = loadMainScene();
        pending.allowSceneActivation = false;
        yield return new WaitForSeconds(loadingTime);
        if (holdUntil is not null)
        {
            // The thing waited for ends on another thread, so the bound is real time, not the game's clock.
            var since = System.Diagnostics.Stopwatch.GetTimestamp();
            while (!holdUntil() && System.Diagnostics.Stopwatch.GetElapsedTime(since) < HoldLimit)
            {
                yield return null;
            }
        }
        WaitEndedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        pending.allowSceneActivation = true;
    }
}
