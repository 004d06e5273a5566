namespace Tessaly.Platform;

/// <summary>Where a <see cref="ConfigValue"/> came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor defaulted: the empty value.</summary>
    Static,

    /// <summary>From the defaults map given to the service.</summary>
    Default,

    /// <summary>From the activated set of fetched values.</summary>
    Remote,
}
