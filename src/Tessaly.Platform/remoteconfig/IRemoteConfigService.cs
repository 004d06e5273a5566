namespace Tessaly.Platform;

/// <summary>
/// Remote configuration: values fetched from a server, kept in three sets — the defaults
/// given by the game, the last fetched values and the activated values. Reads see the
/// activated value of a key, else its default, else <see cref="ConfigValue.Empty"/>.
/// Fetched values take effect only when <see cref="ActivateAsync"/> is called.
/// Every member may be called from any thread; the tasks complete on a pool thread, so a
/// game hands their continuations to its main loop.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Whether the service can be used now.</summary>
    DependencyStatus CheckDependencies();

    /// <summary>Tries to make the service usable; ends with the status reached.</summary>
    Task<DependencyStatus> FixDependenciesAsync();

    /// <summary>
    /// Replaces the defaults. Values may be texts, bools or numbers; they are kept in their text form.
    /// </summary>
    void SetDefaults(IDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the values from the server, unless the last successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero always asks the server). A fetch asked for
    /// while another runs joins it. The task never faults: it ends once <see cref="Info"/>
    /// tells the outcome.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>The outcome of the fetches so far.</summary>
    RemoteConfigInfo Info { get; }

    /// <summary>
    /// Makes the last fetched values the activated ones. Ends with true when a newer fetched
    /// set was activated, false when there was nothing new to activate.
    /// </summary>
    Task<bool> ActivateAsync();

    /// <summary>The value of <paramref name="key"/>: activated, else default, else empty.</summary>
    ConfigValue GetValue(string key);

    /// <summary>Every key with an activated or a default value, sorted (ordinal).</summary>
    IReadOnlyList<string> Keys { get; }
}
