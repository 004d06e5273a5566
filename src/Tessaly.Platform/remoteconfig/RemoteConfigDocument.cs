using System.Text.Json;

namespace Tessaly.Platform;

/// <summary>
/// The body a configuration server answers with:
/// <c>{"entries": {key: text}, "state": "UPDATE" | "NO_CHANGE" | "NO_TEMPLATE" | "EMPTY_CONFIG", "templateVersion": ...}</c>.
/// </summary>
internal sealed class RemoteConfigDocument
{
    private RemoteConfigDocument(IReadOnlyDictionary<string, string>? entries, string? templateVersion)
    {
        Entries = entries;
        TemplateVersion = templateVersion;
    }

    /// <summary>The new fetched set; null when the server says nothing changed.</summary>
    public IReadOnlyDictionary<string, string>? Entries { get; }

    public string? TemplateVersion { get; }

    /// <summary>Reads a body; throws <see cref="InvalidDataException"/> when it is not a configuration document.</summary>
    public static RemoteConfigDocument Parse(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the body is not a JSON object");
            }
            var state = root.TryGetProperty("state", out var stateElement) && stateElement.ValueKind == JsonValueKind.String
                ? stateElement.GetString()
                : null;
            var version = root.TryGetProperty("templateVersion", out var versionElement)
                ? versionElement.ValueKind switch
                {
                    JsonValueKind.String => versionElement.GetString(),
                    JsonValueKind.Number => versionElement.GetRawText(),
                    _ => null,
                }
                : null;
            return state switch
            {
                // A body without a state but with entries is read as an update.
                "UPDATE" or null => new RemoteConfigDocument(ReadEntries(root), version),
                "NO_CHANGE" => new RemoteConfigDocument(null, version),
                "NO_TEMPLATE" or "EMPTY_CONFIG" => new RemoteConfigDocument(new Dictionary<string, string>(), version),
                _ => throw new InvalidDataException($"unknown state \"{state}\""),
            };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the body is not valid JSON", e);
        }
    }

    private static Dictionary<string, string> ReadEntries(JsonElement root)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty("entries", out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return entries;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("\"entries\" is not an object");
        }
        foreach (var entry in element.EnumerateObject())
        {
            // Values are texts; a number, bool or nested JSON given bare is kept as its JSON text.
            entries[entry.Name] = entry.Value.ValueKind == JsonValueKind.String
                ? entry.Value.GetString()!
                : entry.Value.GetRawText();
        }
        return entries;
    }
}
