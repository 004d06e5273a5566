namespace Tessaly.Desktop;

/// <summary>What a host tells the game about the app's place on the desktop.</summary>
internal enum LifecycleChange
{
    None,
    GoToBackground,
    ComeBack,
}
