/*
 * Checks how phrases are looked up and how the game's language is chosen, switched and remembered.
 * One test reads the shipped phrase table for completeness; the others parse small JSON tables, so
 * their results do not depend on the shipped wording. Each test that needs a preference store
 * makes its own in memory, and a second Localizer built over the same store plays the part of the
 * next run.
 */
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class LocalizationTests
{
    /// <summary>
    /// "only_english" has no French text, which the parser accepts, so it exercises the fallback to
    /// the default language. "Klingon", used below, is in no language list and stands for an
    /// unknown language.
    /// </summary>
    private const string SmallTable = """
        {
          "defaultLanguage": "English",
          "languages": ["English", "French"],
          "phrases": {
            "retry": {"English": "Retry", "French": "Rejouer"},
            "only_english": {"English": "Hello"}
          }
        }
        """;

    [Fact]
    public void The_shipped_table_translates_every_phrase_into_every_language()
    {
        var table = LocalizationManager.ShippedPhrases();

        Assert.Equal("English", table.DefaultLanguage);
        Assert.True(table.Languages.Count >= 2);
        Assert.Contains("notify_day_content", table.Keys);
        Assert.Contains("notify_week_content", table.Keys);
        // The wording is pinned exactly, so rewording either notification in the shipped table
        // means changing it here too.
        Assert.Equal("We miss you! Tap here to continue with Tessaly", table.Get("notify_day_content", "English"));
        Assert.Equal("Holiday comes! Tap here to relax", table.Get("notify_week_content", "English"));
        foreach (var key in table.Keys)
        {
            // A blank text fails just as a missing one does, and the message names the phrase and
            // language at fault.
            Assert.All(table.Languages, language => Assert.False(string.IsNullOrWhiteSpace(table.Get(key, language)), $"{key} / {language}"));
        }
        // The theme button names each look through the table.
        Assert.All(ThemeValues.Shipped.themes, look => Assert.Contains(look.key, table.Keys));
    }

    [Fact]
    public void Look_up_uses_the_current_language_falls_back_to_the_default_and_is_null_when_absent()
    {
        var localizer = new Localizer(PhraseTable.Parse(SmallTable), new MemoryPreferenceStore());
        Assert.Equal("English", localizer.CurrentLanguage);
        Assert.Equal("Retry", localizer.GetPhrase("retry"));

        Assert.True(localizer.SetCurrentLanguage("French"));
        Assert.Equal("Rejouer", localizer.GetPhrase("retry"));
        // French is current but has no text here, so the default language's "Hello" comes back; a
        // key absent from the table gives null instead, which callers must handle.
        Assert.Equal("Hello", localizer.GetPhrase("only_english"));
        Assert.Null(localizer.GetPhrase("no_such_phrase"));
    }

    [Theory]
    [InlineData(true, "French")]
    [InlineData(false, "English")]
    public void A_switch_is_recorded_only_with_the_save_switch_on(bool save, string nextRunLanguage)
    {
        var table = PhraseTable.Parse(SmallTable);
        var store = new MemoryPreferenceStore();
        var localizer = new Localizer(table, store, saveLanguage: save);
        var changes = new List<string>();
        localizer.LanguageChanged += changes.Add;

        // Only the third call changes anything: English is already current, Klingon is not in the
        // table, and the last call repeats French. Hence one event, not four.
        Assert.False(localizer.SetCurrentLanguage("English"));
        Assert.False(localizer.SetCurrentLanguage("Klingon"));
        Assert.True(localizer.SetCurrentLanguage("French"));
        Assert.False(localizer.SetCurrentLanguage("French"));

        Assert.Equal(["French"], changes);
        Assert.Equal(save, store.HasKey(Localizer.LanguageKey));
        // Saving is on here in both rows, so the result rests on what the first localizer stored:
        // "French" when it saved, nothing and so "English" when it did not.
        Assert.Equal(nextRunLanguage, new Localizer(table, store, saveLanguage: true).CurrentLanguage);
    }

    // The desktop's language starts the game until the player's own choice is stored.
    [Theory]
    [InlineData(null, "French", "French")]
    [InlineData("English", "French", "English")]
    [InlineData(null, "Klingon", "English")]
    [InlineData(null, null, "English")]
    public void The_starting_language_is_the_stored_one_else_the_desktops_when_the_table_has_it(
        string? stored, string? desktop, string expected)
    {
        var store = new MemoryPreferenceStore();
        // A null row leaves the key absent, as on a first run.
        if (stored is not null)
        {
            store.SetString(Localizer.LanguageKey, stored);
        }
        Assert.Equal(expected, new Localizer(PhraseTable.Parse(SmallTable), store, systemLanguage: desktop).CurrentLanguage);
    }

    [Fact]
    public void A_saved_language_the_table_no_longer_has_gives_the_configured_default()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Localizer.LanguageKey, "Klingon");

        var localizer = new Localizer(PhraseTable.Parse(SmallTable), store, defaultLanguage: "French");

        // The constructor's default overrides the table's "English" and also replaces the unknown
        // stored language. An unknown configured default is not tolerated in the same way: it
        // throws.
        Assert.Equal(("French", "French"), (localizer.DefaultLanguage, localizer.CurrentLanguage));
        Assert.Throws<ArgumentException>(() => new Localizer(PhraseTable.Parse(SmallTable), store, defaultLanguage: "Klingon"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"languages": ["English"], "phrases": {}}""")]
    [InlineData("""{"defaultLanguage": "German", "languages": ["English"], "phrases": {}}""")]
    [InlineData("""{"defaultLanguage": "English", "languages": ["English"], "phrases": {"a": {"French": "x"}}}""")]
    [InlineData("""{"defaultLanguage": "English", "languages": ["English", "English"], "phrases": {}}""")]
    public void A_malformed_table_is_refused(string json)
    {
        // Assert.Throws matches the exact type, so even the text that is not JSON must surface as
        // InvalidDataException, not as the JSON reader's own exception. The other rows break one
        // rule each: missing default, unlisted default, phrase in an unlisted language, language
        // listed twice.
        Assert.Throws<InvalidDataException>(() => PhraseTable.Parse(json));
    }
}
