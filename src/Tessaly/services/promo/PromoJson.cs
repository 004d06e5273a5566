using System.Text.Json;

namespace Tessaly.Services;

/// <summary>Reading the promotion lists: values are taken as their text, whatever their JSON kind.</summary>
internal static class PromoJson
{
    /// <summary>Entries of one list that are used, at most; the rest are logged once and left out. More than a
    /// screen can show in many visits, and few enough that their pictures stay small.</summary>
    public const int MaxEntries = 40;

    /// <summary>The entries of <paramref name="list"/>, at most <see cref="MaxEntries"/>; a longer list is told in
    /// one line to <paramref name="log"/>.</summary>
    public static IEnumerable<JsonElement> Entries(JsonElement list, string what, Tessaly.Platform.IDebugLog log)
    {
        var count = list.GetArrayLength();
        if (count > MaxEntries)
        {
            log.Log($"{what}: {count} entries, the first {MaxEntries} are used");
        }
        return list.EnumerateArray().Take(MaxEntries);
    }

    public static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();

    /// <summary>Whether <paramref name="e"/> is an object, else the failure every list parser reports.</summary>
    public static void RequireObject(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{what} is not a JSON object");
        }
    }

    /// <summary>Whether this failure is one a list parser catches and logs.</summary>
    public static bool IsParseFailure(Exception e) => e is JsonException or FormatException or InvalidOperationException or OverflowException;
}
