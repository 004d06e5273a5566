using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>
/// Builds the boot scene: the boot object and the service objects that live for the whole run, a kept
/// canvas, and the loading screen (title, progress bar, moving pointer) that loads the main scene behind
/// it. The objects are made inactive and wired, then woken in creation order, so the boot object has
/// decided the first start before anything reads it.
/// </summary>
public static class BootSceneBuilder
{
    /// <summary>
    /// Builds the boot scene. <paramref name="loadMainScene"/> begins the main scene's background load
    /// when the loading screen starts; null leaves the loading screen on its own (tests). With
    /// <paramref name="waitForServedValues"/> the loading screen also waits for the first fetch of the remote
    /// values to be applied.
    /// </summary>
    public static BootSceneObjects Build(GameContext ctx, AppValues values, Func<SceneLoadOperation>? loadMainScene,
        bool waitForServedValues = false)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(values);
        using var _ = ctx.Enter();
        var v = values.loading;
        var art = ArtBook.For(ctx);
        // The loading screen already wears the look the player chose.
        ThemeBook.Show(ctx, Settings.GetTheme());

        var bootGo = UiParts.Child("Bootrap", null);
        var bootrap = bootGo.AddComponent<Orvel_Bootrap>();

        // The localization manager wakes first, so the configuration's first fetch finds it for the
        // notification phrases and the language switch.
        var services = new List<GameObject>
        {
            Service<LocalizationManager>("LocalizationManager"),
            Service<FireBaseController>("FireBaseController"),
            Service<Orvel_AdManager>("AdManager"),
            Service<Orvel_SmartMoreAdsCtr>("SmartMoreAds"),
            Service<Orvel_NotificationSystem>("NotificationSystem"),
        };
        var serviceValues = ServiceValues.Current;
        services[^2].GetComponent<Orvel_SmartMoreAdsCtr>()!.allowMoreAppAppearManyTime = serviceValues.allowMoreAppAppearManyTime;
        var notify = services[^1].GetComponent<Orvel_NotificationSystem>()!;
        notify._enableNotify = serviceValues.notifications.enableNotify;
        notify.notifyItems = serviceValues.notifications.items;
        notify.notifications_data = ServiceValues.DefaultNotificationList;

        LinkNotice.Create(ctx);

        var kept = UiParts.Stretch("KeepCanvas", null);
        var keep = kept.gameObject.AddComponent<KeepCamvas>();

        var camGo = UiParts.Child("BootCamera", null);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(v.backgroundColor);
        camGo.transform.position = new Vector3(0f, 0f, -10f);

        var root = UiParts.Stretch("Loading", null);
        UiParts.Fill(root.gameObject, art.Background, Color.white);

        var title = UiParts.Rect("Title", root.transform, new Vector2(0.5f, 0f), new Vector2(v.titleWidth, v.titleHeight), at: new Vector2(0f, v.titleY));
        UiParts.Fill(title.gameObject, art.Title, Color.white).preserveAspect = true;
        title.gameObject.AddComponent<CanvasGroup>().alpha = 0f;

        var bar = UiParts.Rect("ProgressBar", root.transform, new Vector2(0.5f, 0f), new Vector2(v.barWidth, v.barHeight), at: new Vector2(0f, v.barY));
        UiParts.Fill(bar.gameObject, art.ProgressFrame, Color.white, ImageType.Sliced);
        var fillRect = UiParts.Stretch("Fill", bar.transform);
        var fill = UiParts.Fill(fillRect.gameObject, art.ProgressFill, Color.FromHex(v.barFillColor), ImageType.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;

        var pointerRect = UiParts.Rect("Pointer", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(v.pointerSize, v.pointerSize), at: Vector2.Zero);
        UiParts.Fill(pointerRect.gameObject, art.LoadingPointer, Color.white).preserveAspect = true;
        var pointer = pointerRect.gameObject.AddComponent<MovePointerLoadingHandler>();
        pointer.startPos = new Vector2(-v.barWidth / 2f, v.pointerLift);
        pointer.endPos = new Vector2(v.barWidth / 2f, v.pointerLift);
        pointer.MoveLocalPosition(0f);

        var loading = root.gameObject.AddComponent<LoadingOrvelHandler>();
        loading.duration = v.duration;
        loading.minDuration = v.minDuration;
        loading.gameTitle = title.gameObject;
        loading.progressBar = fill;
        loading.pointer = pointer;
        loading.loadMainScene = loadMainScene;
        if (waitForServedValues)
        {
            var remote = services[1].GetComponent<FireBaseController>()!;
            loading.holdUntil = () => remote.FirstFetchSettled;
        }

        ctx.MainCamera = cam;
        bootGo.SetActive(true);
        foreach (var s in services)
        {
            s.SetActive(true);
        }
        kept.gameObject.SetActive(true);
        camGo.SetActive(true);
        root.gameObject.SetActive(true);
        return new BootSceneObjects(bootrap, loading, keep, services);
    }

    private static GameObject Service<T>(string name) where T : Behaviour, new()
    {
        var go = UiParts.Child(name, null);
        // The service objects live for the whole run, whether or not they say so themselves.
        go.dontDestroyOnLoad = true;
        go.AddComponent<T>();
        return go;
    }
}
