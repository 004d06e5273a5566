namespace Tessaly.Platform;

/// <summary>What a host chooses for a new game; anything left null gets an in-memory default.</summary>
public sealed class GameContextOptions
{
    public int Seed { get; set; } = 1;

    public IPreferenceStore? Prefs { get; set; }

    public IAudioBackend? Audio { get; set; }

    public IDevice? Device { get; set; }

    public IDebugLog? Log { get; set; }

    public string? DataFolder { get; set; }

    /// <summary>What holds the data folder for this game (its lock); released last, after the store and
    /// the log are closed.</summary>
    public IDisposable? FolderLock { get; set; }
}
