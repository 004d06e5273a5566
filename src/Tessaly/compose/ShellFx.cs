using Tessaly.App;

namespace Tessaly.Compose;

/// <summary>The shell's presentation pieces made by <see cref="ShellFxBuilder.Build"/>.</summary>
public sealed record ShellFx(
    MainAudio audio,
    Orvel_EffectCtr effectCtr,
    FaderControl fader,
    Orvel_PauseScript pauseScript,
    ListenBackButton backButton,
    StartGameScript homePanel,
    Exit exitNotice);
