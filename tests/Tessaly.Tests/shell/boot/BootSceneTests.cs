/*
 * Runs the boot scene on a headless host and checks its loading screen, the objects it keeps and
 * the privacy link. Boot builds the scene with short, known loading times and a load that lasts a
 * chosen number of frames; the tests then step the host and watch activatedAt. The scene switch
 * needs both the loading time to have passed and the load to have finished. Preferences a test
 * wants the boot to see must be stored before Boot is called.
 */
using System.Collections;
using System.Numerics;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Shell.Boot;

public sealed class BootSceneTests : IDisposable
{
    // Steps of 1/64 s add up exactly, so the loading times below end on a frame.
    private const double Step = 1.0 / 64;
    private const float FirstStart = 1.0f;
    private const float LaterStart = 1.5f;

    /// <summary>
    /// Handed to the context by the constructor and kept here, so a test can store values before
    /// booting and read back what the boot wrote.
    /// </summary>
    private readonly MemoryPreferenceStore prefs = new();
    private readonly GameContext ctx;
    private readonly HeadlessHost host;
    private readonly GameContext.Scope scope;
    /// <summary>
    /// Game time at which the scene switch ran, set by the callback given to
    /// SceneLoadOperation.Begin; null means it has not happened yet.
    /// </summary>
    private double? activatedAt;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's preferences or
    /// clock. The context is entered last and stays current until Dispose.
    /// </summary>
    public BootSceneTests()
    {
        ctx = new GameContext(new GameContextOptions { Prefs = prefs });
        host = new HeadlessHost(ctx, Step);
        scope = ctx.Enter();
    }

    /// <summary>
    /// The scope is left before its context is disposed, the reverse of the order in which they
    /// were made.
    /// </summary>
    public void Dispose()
    {
        scope.Dispose();
        ctx.Dispose();
    }

    private BootSceneObjects Boot(int loadFrames = 3, bool isLoadScence = true)
    {
        var values = AppValues.Load();
        values.loading.minDuration = FirstStart;
        values.loading.duration = LaterStart;
        var boot = BootSceneBuilder.Build(ctx, values,
            () => SceneLoadOperation.Begin(ctx, Load(loadFrames), () => activatedAt = ctx.Time.Time));
        // Set after building but before any frame is stepped, which is in time because the loading
        // screen starts with the first frame.
        boot.Loading.isLoadScence = isLoadScence;
        return boot;
    }

    /// <summary>
    /// Each null yielded holds the load for a frame, so 200 frames of 1/64 s take 3.125 s.
    /// </summary>
    private static IEnumerator Load(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    [Theory]
    [InlineData(false, FirstStart)]
    [InlineData(true, LaterStart)]
    public void The_loading_time_depends_on_whether_the_app_started_before(bool startedBefore, float loadingTime)
    {
        // Marks an earlier start. This has to precede Boot, which sets isShowHomeAds from the old
        // value and leaves the key at 1 in both cases.
        if (startedBefore)
        {
            prefs.SetInt("is_first_startup_app", 1);
        }
        var boot = Boot();

        Assert.Equal(startedBefore, Orvel_Bootrap.isShowHomeAds);
        Assert.Equal(1, prefs.GetInt("is_first_startup_app"));
        host.StepUntil(() => activatedAt is not null, 1000);

        Assert.Equal(loadingTime, boot.Loading.LoadingTime);
        // The loading screen starts with the first frame; the switch comes in the first frame that is
        // the loading time later.
        Assert.Equal(Step + loadingTime, activatedAt!.Value, 6);
        Assert.Equal(1f, boot.Loading.progressBar!.fillAmount);
        Assert.Equal(1f, boot.Loading.gameTitle!.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void The_bar_and_pointer_fill_with_the_loading_time_and_the_title_fades_in()
    {
        var boot = Boot();
        var pointer = boot.Loading.pointer!;

        host.StepSeconds(FirstStart / 2);

        Assert.Equal(0.5f, boot.Loading.progressBar!.fillAmount, 2);
        var half = Vector2.Lerp(pointer.startPos, pointer.endPos, 0.5f);
        Assert.Equal(half.X, pointer.transform.localPosition.X, 0);
        var alpha = boot.Loading.gameTitle!.GetComponent<CanvasGroup>()!.alpha;
        // The range shows a title that is visible but not yet fully opaque halfway through; the
        // exact fade curve is left open.
        Assert.InRange(alpha, 0.3f, 0.99f);
        Assert.Null(activatedAt);
    }

    [Fact]
    public void A_load_slower_than_the_loading_time_switches_when_it_completes_with_the_bar_full()
    {
        // The load needs about 3.1 s against a loading time of 1 s. After 1.5 s the bar and
        // pointer must wait at their ends with no switch, which may come only once the load is
        // done, here later than 2.5 s.
        var boot = Boot(loadFrames: 200);

        host.StepSeconds(FirstStart + 0.5);

        Assert.Null(activatedAt);
        Assert.False(boot.Loading.PendingLoad!.isLoaded);
        Assert.Equal(1f, boot.Loading.progressBar!.fillAmount);
        Assert.Equal(boot.Loading.pointer!.endPos.X, boot.Loading.pointer.transform.localPosition.X, 3);
        host.StepUntil(() => activatedAt is not null, 1000);
        Assert.True(activatedAt > FirstStart + 1.5);
        Assert.True(boot.Loading.PendingLoad.isDone);
    }

    [Fact]
    public void A_loading_screen_switched_off_loads_nothing()
    {
        var boot = Boot(isLoadScence: false);

        host.StepSeconds(3);

        Assert.Null(boot.Loading.PendingLoad);
        Assert.Null(activatedAt);
        Assert.Equal(0f, boot.Loading.progressBar!.fillAmount);
    }

    [Fact]
    public void The_boot_object_the_kept_canvas_and_the_services_survive_the_scene_change()
    {
        var boot = Boot();

        Assert.True(boot.Bootrap.gameObject.dontDestroyOnLoad);
        Assert.True(boot.KeptCanvas.gameObject.dontDestroyOnLoad);
        Assert.All(boot.Services, s => Assert.True(s.dontDestroyOnLoad, s.name));
        // The loading screen is not kept, so it goes away with the boot scene while the objects
        // above live on.
        Assert.False(boot.Loading.gameObject.dontDestroyOnLoad);
        Assert.Same(boot.Bootrap, Orvel_Bootrap.Instant);
    }

    /// <summary>
    /// Shares outside 0 to 1 are clamped to the ends of the bar. For t = 0.25 the pointer lands at
    /// x = -100 + 400 × 0.25 = 0 and y = 10 + 20 × 0.25 = 15.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void The_pointer_stays_on_the_bar(float t, float share)
    {
        var go = new GameObject("pointer");
        var pointer = go.AddComponent<MovePointerLoadingHandler>();
        pointer.startPos = new Vector2(-100f, 10f);
        pointer.endPos = new Vector2(300f, 30f);
        // Starting from z = 5 shows that the move sets z to 0 and does not keep the old depth.
        go.transform.localPosition = new Vector3(0f, 0f, 5f);

        pointer.MoveLocalPosition(t);

        Assert.Equal(new Vector3(-100f + 400f * share, 10f + 20f * share, 0f), go.transform.localPosition);
    }

    [Fact]
    public void The_privacy_policy_opens_only_a_web_address()
    {
        var boot = Boot();
        var device = (HeadlessDevice)ctx.Device;

        FireBaseController.url_privacy_policy_value = "file:///etc/passwd";
        boot.Bootrap.PrivacyPolicy();
        FireBaseController.url_privacy_policy_value = "https://tessaly.example/privacy";
        boot.Bootrap.PrivacyPolicy();

        // One opened address after two calls: the file address was turned down without an error
        // and did not stop the later web address from opening.
        Assert.Equal(["https://tessaly.example/privacy"], device.OpenedUrls);
    }
}
