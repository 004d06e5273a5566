using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>How a served value read.</summary>
public enum RemoteRead
{
    /// <summary>The value is usable.</summary>
    Read,

    /// <summary>The text is not a value of the key's type.</summary>
    Unreadable,

    /// <summary>A number of the key's type, outside the values the key accepts.</summary>
    OutOfRange,
}

/// <summary>
/// The one reading of a served remote value, for the game and the simulator alike, so that both play with
/// the same values: a switch or a number is read from its text with the surrounding white space left out
/// (" 0" is 0), a number must lie in its key's range, and a text is taken as it is, up to its key's length.
/// What the reader refuses, the game logs and replaces by the built-in value and the simulator refuses.
/// </summary>
public static class RemoteValueReader
{
    public static RemoteRead TryRead(BoolKey key, ConfigValue served, out bool value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(served);
        return ConfigValue.TryParseBoolean(served.StringValue.Trim(), out value) ? RemoteRead.Read : RemoteRead.Unreadable;
    }

    public static RemoteRead TryRead(LongKey key, ConfigValue served, out long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(served);
        if (!long.TryParse(served.StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return RemoteRead.Unreadable;
        }

        return key.Accepts(value) ? RemoteRead.Read : RemoteRead.OutOfRange;
    }

    public static RemoteRead TryRead(TextKey key, ConfigValue served, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(served);
        value = served.StringValue;
        return key.Accepts(value) ? RemoteRead.Read : RemoteRead.OutOfRange;
    }
}
