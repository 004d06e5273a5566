using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Shell;

/// <summary>
/// The pause menu, back key, home panel and exit notice with the fader, the sound player and just enough
/// of the game controller and registry around them (the in-game display and game-over screen as stand-ins).
/// </summary>
internal sealed class PauseRig
{
    private PauseRig()
    {
        var canvas = new GameObject("Canvas").AddComponent<ScreenRect>().Stretch().transform;
        var values = ShellValues.Load();
        Audio = ShellFxBuilder.BuildAudio();
        Home = PauseMenuBuilder.BuildHomePanel(canvas, values);
        Pause = PauseMenuBuilder.BuildPauseMenu(canvas, values);
        Notice = PauseMenuBuilder.BuildExitNotice(canvas, values);
        Back = PauseMenuBuilder.BuildBackButton();
        Fader = ShellFxBuilder.BuildFader(canvas, values);

        InGame = Hidden(ShellTestGame.StandIns(new Orvel_InGameScript()));
        Lost = Hidden(ShellTestGame.StandIns(new Orvel_LostScript()));
        Main = ShellTestGame.Attach(new Orvel_MainCanvas
        {
            faderScript = Fader,
            pauseScript = Pause,
            inGameScript = InGame,
            lostScript = Lost,
            timeCtr = ShellTestGame.Attach(new TimeCtr()),
        });
        Screen = Hidden(new ScreenCtr());
        Orvel_MainObjControl.Instant = new Orvel_MainObjControl
        {
            screenCtr = Screen,
            planeViewCrt = Hidden(new PlaneView()),
        };
        Pause.CheckSound();
    }

    public MainAudio Audio { get; }

    public FaderControl Fader { get; }

    public Orvel_PauseScript Pause { get; }

    public ListenBackButton Back { get; }

    public StartGameScript Home { get; }

    public Exit Notice { get; }

    public Orvel_MainCanvas Main { get; }

    public Orvel_InGameScript InGame { get; }

    public Orvel_LostScript Lost { get; }

    public ScreenCtr Screen { get; }

    public bool MenuShown => Pause.group.gameObject.activeSelf;

    public static PauseRig Build() => new();

    // Attached to an inactive object: it has a game to reach but no frame calls of its own.
    private static T Hidden<T>(T behaviour) where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.AddComponentInstance(behaviour);
        return behaviour;
    }
}
