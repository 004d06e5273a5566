namespace Tessaly.Desktop;

/// <summary>What a host tells the game about the app's place on the desktop.</summary>
public enum LifecycleChange
{
    None,
    GoToBackground,
    ComeBack,
}
