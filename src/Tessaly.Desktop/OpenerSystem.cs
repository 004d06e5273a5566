namespace Tessaly.Desktop;

/// <summary>Which desktop's opener program starts the browser.</summary>
public enum OpenerSystem
{
    Freedesktop,
    MacOS,
    Windows,
}
