using System.Text.Json;

namespace Tessaly.Platform;

/// <summary>
/// The game's phrases with one translation per language, read from JSON of the form
/// <c>{"defaultLanguage": "English", "languages": [...], "phrases": {key: {language: text}}}</c>.
/// The game ships its table as an asset and hands its text to <see cref="Parse"/>.
/// </summary>
public sealed class PhraseTable
{
    private readonly Dictionary<string, Dictionary<string, string>> phrases;

    private PhraseTable(string defaultLanguage, IReadOnlyList<string> languages,
        Dictionary<string, Dictionary<string, string>> phrases)
    {
        DefaultLanguage = defaultLanguage;
        Languages = languages;
        this.phrases = phrases;
    }

    /// <summary>The language the table names as its default; always one of <see cref="Languages"/>.</summary>
    public string DefaultLanguage { get; }

    /// <summary>The languages of the table, in the table's order.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The phrase keys, sorted (ordinal).</summary>
    public IReadOnlyList<string> Keys => phrases.Keys.Order(StringComparer.Ordinal).ToList();

    public bool HasLanguage(string language) => Languages.Contains(language, StringComparer.Ordinal);

    /// <summary>The translation of <paramref name="key"/> in <paramref name="language"/>, or null when the table has none.</summary>
    public string? Get(string key, string language) =>
        phrases.TryGetValue(key, out var translations) && translations.TryGetValue(language, out var text) ? text : null;

    /// <summary>Reads a table; throws <see cref="InvalidDataException"/> when the JSON is not of the form above.</summary>
    public static PhraseTable Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var languages = root.GetProperty("languages").EnumerateArray().Select(l => l.GetString()!).ToList();
            if (languages.Count == 0 || languages.Distinct(StringComparer.Ordinal).Count() != languages.Count)
            {
                throw new InvalidDataException("\"languages\" must list distinct languages");
            }
            var defaultLanguage = root.GetProperty("defaultLanguage").GetString()!;
            if (!languages.Contains(defaultLanguage, StringComparer.Ordinal))
            {
                throw new InvalidDataException($"the default language \"{defaultLanguage}\" is not among the languages");
            }
            var phrases = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var phrase in root.GetProperty("phrases").EnumerateObject())
            {
                var translations = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var translation in phrase.Value.EnumerateObject())
                {
                    if (!languages.Contains(translation.Name, StringComparer.Ordinal))
                    {
                        throw new InvalidDataException(
                            $"the phrase \"{phrase.Name}\" has a translation in the unknown language \"{translation.Name}\"");
                    }
                    translations[translation.Name] = translation.Value.GetString()!;
                }
                phrases[phrase.Name] = translations;
            }
            return new PhraseTable(defaultLanguage, languages, phrases);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"The phrase table is malformed: {e.Message}", e);
        }
    }
}
