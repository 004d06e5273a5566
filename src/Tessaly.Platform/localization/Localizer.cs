namespace Tessaly.Platform;

/// <summary>
/// The current language of the game's texts and phrase look-up in it, over a
/// <see cref="PhraseTable"/>. With its save switch on, a language chosen through
/// <see cref="SetCurrentLanguage"/> is recorded in the preference store under
/// <see cref="LanguageKey"/> and is the starting language of the next run.
/// Used from the game's main thread.
/// </summary>
public sealed class Localizer
{
    /// <summary>The preference entry that holds the chosen language.</summary>
    public const string LanguageKey = "localization_language";

    private readonly PhraseTable table;
    private readonly IPreferenceStore store;

    /// <param name="table">The phrases.</param>
    /// <param name="store">Where the chosen language is recorded.</param>
    /// <param name="defaultLanguage">The configured default language; the table's default when null.</param>
    /// <param name="saveLanguage">The save-the-language switch.</param>
    /// <param name="systemLanguage">The desktop's language: the starting language when no choice is stored and
    /// the table has it.</param>
    /// <exception cref="ArgumentException">The default language is not in the table.</exception>
    public Localizer(PhraseTable table, IPreferenceStore store, string? defaultLanguage = null, bool saveLanguage = true,
        string? systemLanguage = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(store);
        this.table = table;
        this.store = store;
        DefaultLanguage = defaultLanguage ?? table.DefaultLanguage;
        if (!table.HasLanguage(DefaultLanguage))
        {
            throw new ArgumentException($"The phrase table has no language \"{DefaultLanguage}\".", nameof(defaultLanguage));
        }
        SaveLanguage = saveLanguage;
        var saved = saveLanguage ? store.GetString(LanguageKey, "") : "";
        CurrentLanguage = table.HasLanguage(saved) ? saved
            : systemLanguage is not null && table.HasLanguage(systemLanguage) ? systemLanguage
            : DefaultLanguage;
    }

    /// <summary>Raised with the new language after the current language changed, so shown texts can refresh.</summary>
    public event Action<string>? LanguageChanged;

    public string DefaultLanguage { get; }

    public string CurrentLanguage { get; private set; }

    /// <summary>Whether a language switch is recorded in the preference store.</summary>
    public bool SaveLanguage { get; set; }

    public IReadOnlyList<string> Languages => table.Languages;

    /// <summary>
    /// Switches to <paramref name="language"/>. Returns true when the language changed; a
    /// language the table lacks, or the current one, changes nothing.
    /// </summary>
    public bool SetCurrentLanguage(string language)
    {
        if (!table.HasLanguage(language) || language == CurrentLanguage)
        {
            return false;
        }
        CurrentLanguage = language;
        if (SaveLanguage)
        {
            store.SetString(LanguageKey, language);
        }
        LanguageChanged?.Invoke(language);
        return true;
    }

    /// <summary>
    /// The phrase <paramref name="key"/> in the current language; its default-language text when
    /// the current language lacks it; null when the table has no such phrase.
    /// </summary>
    public string? GetPhrase(string key) => table.Get(key, CurrentLanguage) ?? table.Get(key, DefaultLanguage);
}
