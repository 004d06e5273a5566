using System.Text.Json;

namespace Tessaly.Services;

/// <summary>Reading the promotion lists: values are taken as their text, whatever their JSON kind.</summary>
internal static class PromoJson
{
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
