using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessaly.App;

/// <summary>A designer-values file that does not match the fields it is read into.</summary>
public sealed class DesignerValuesException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A field that its own file does not give: it is filled after reading, from the file that is its one
/// source (the art values' look colours come from the first look, for one). Its file may not name it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FilledElsewhereAttribute : Attribute;

/// <summary>
/// Reads a designer-values file strictly: every key must name a public field of the target, and every
/// field must be given, at every depth (nested objects and the objects in arrays alike). A misspelt key
/// is reported with the field it most likely meant, so it never passes as a default.
/// </summary>
public static class DesignerValues
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/> through its generated metadata
    /// <paramref name="info"/> (of a context with the options of <see cref="AppJson"/>); <paramref name="source"/>
    /// names the file in the messages. Enums are written as their names. With <paramref name="everyField"/>
    /// false a key may be left out (for formats whose entries are partly optional); an unknown one is still refused.</summary>
    /// <exception cref="DesignerValuesException">The text is not valid JSON or does not match <typeparamref name="T"/>.</exception>
    public static T Read<T>(string json, string source, JsonTypeInfo<T> info, bool everyField = true)
    {
        ArgumentNullException.ThrowIfNull(json);
        RequireStrict(info);
        var problems = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            Check(document.RootElement, info, "", everyField, problems);
        }
        catch (JsonException e)
        {
            throw new DesignerValuesException($"{source} is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        if (problems.Count > 0)
        {
            throw new DesignerValuesException($"{source}: {string.Join("; ", problems)}");
        }
        try
        {
            return JsonSerializer.Deserialize(json, info)
                ?? throw new DesignerValuesException($"{source} holds null instead of an object");
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at \"{e.Path.TrimStart('$', '.')}\"";
            throw new DesignerValuesException($"{source}: a value{where} (line {e.LineNumber + 1}) is not of its field's kind", e);
        }
    }

    /// <summary>
    /// As <see cref="Read{T}(string, string, JsonTypeInfo{T}, bool)"/> for a flat <typeparamref name="T"/> (every
    /// field a text, a whole number, a number or a switch): a file that matches is set field by field from the
    /// checked document, without running the serializer over the text; any other file, or a type that is not
    /// flat, goes through <see cref="Read{T}(string, string, JsonTypeInfo{T}, bool)"/> and its messages.
    /// </summary>
    /// <exception cref="DesignerValuesException">The text is not valid JSON or does not match <typeparamref name="T"/>.</exception>
    public static T ReadFlat<T>(string json, string source, JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(json);
        RequireStrict(info);
        return TryReadFlat(json, info, out var values) ? values : Read(json, source, info);
    }

    // The reader's promises rest on these options of the generated metadata; a context made without them is a
    // fault of the code, not of a file.
    private static void RequireStrict(JsonTypeInfo info)
    {
        var o = info.Options;
        if (o.UnmappedMemberHandling != JsonUnmappedMemberHandling.Disallow || o.ReadCommentHandling != JsonCommentHandling.Skip
            || !o.AllowTrailingCommas || !o.IncludeFields || o.PropertyNameCaseInsensitive)
        {
            throw new InvalidOperationException($"the JSON metadata of {info.Type.Name} lacks the designer values' options");
        }
    }

    private static bool TryReadFlat<T>(string json, JsonTypeInfo<T> info, out T values)
    {
        values = default!;
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is null)
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            var root = document.RootElement;
            var problems = new List<string>();
            Check(root, info, "", everyField: true, problems);
            if (problems.Count > 0)
            {
                return false;
            }
            object boxed = info.CreateObject()!;
            foreach (var field in FieldsOf(info).Values)
            {
                var element = root.GetProperty(field.Name);
                var type = field.PropertyType;
                object? value = Type.GetTypeCode(type) switch
                {
                    _ when type.IsEnum => Unset,
                    TypeCode.String when element.ValueKind is JsonValueKind.String or JsonValueKind.Null => element.GetString(),
                    TypeCode.Int32 when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i) => i,
                    TypeCode.Single when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) => f,
                    TypeCode.Double when element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) => d,
                    TypeCode.Boolean when element.ValueKind is JsonValueKind.True or JsonValueKind.False => element.GetBoolean(),
                    _ => Unset,
                };
                if (ReferenceEquals(value, Unset) || field.Set is null)
                {
                    return false;
                }
                field.Set(boxed, value);
            }
            values = (T)boxed;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static readonly object Unset = new();

    private static void Check(JsonElement element, JsonTypeInfo info, string path, bool everyField, List<string> problems)
    {
        if (info.Kind == JsonTypeInfoKind.Enumerable)
        {
            if (element.ValueKind == JsonValueKind.Array && info.ElementType is { } itemType)
            {
                var itemInfo = info.Options.GetTypeInfo(itemType);
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Check(item, itemInfo, $"{path}[{i++}]", everyField, problems);
                }
            }
            return;
        }
        var fields = FieldsOf(info);
        if (fields.Count == 0)
        {
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{Shown(path)}\" must be an object with the keys {string.Join(", ", fields.Keys)}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var key = Join(path, property.Name);
            if (fields.TryGetValue(property.Name, out var field))
            {
                seen.Add(property.Name);
                Check(property.Value, info.Options.GetTypeInfo(field.PropertyType), key, everyField, problems);
            }
            else
            {
                var meant = Closest(property.Name, fields.Keys);
                problems.Add(meant is null
                    ? $"unknown key \"{key}\""
                    : $"unknown key \"{key}\" (did you mean \"{Join(path, meant)}\"?)");
            }
        }
        foreach (var name in fields.Keys)
        {
            if (everyField && !seen.Contains(name))
            {
                problems.Add($"missing key \"{Join(path, name)}\"");
            }
        }
    }

    // The fields a file sets, from the generated metadata: the public, writable fields of an object (those marked
    // to be left out or filled elsewhere excepted), in their order. Texts, numbers, switches, enums and
    // collections of them are single values and have none.
    private static Dictionary<string, JsonPropertyInfo> FieldsOf(JsonTypeInfo info)
    {
        var fields = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return fields;
        }
        foreach (var property in info.Properties)
        {
            if (property.Set is not null && property.AttributeProvider is FieldInfo field
                && !field.IsDefined(typeof(FilledElsewhereAttribute), inherit: false))
            {
                fields[property.Name] = property;
            }
        }
        return fields;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    private static string Shown(string path) => path.Length == 0 ? "the file" : path;

    // The field a misspelt key most likely meant: the same name in other letter case, or one within two edits.
    private static string? Closest(string key, IEnumerable<string> names)
    {
        string? best = null;
        var bestDistance = 3;
        foreach (var name in names)
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
            var distance = Distance(key, name);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (name, distance);
            }
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var change = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(change, Math.Min(previous[j] + 1, current[j - 1] + 1));
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
