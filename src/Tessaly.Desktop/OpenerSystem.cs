namespace Tessaly.Desktop;

/// <summary>Which desktop's opener program starts the browser.</summary>
internal enum OpenerSystem
{
    Freedesktop,
    MacOS,
    Windows,
}
