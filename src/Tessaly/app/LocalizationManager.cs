using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The game's wrapper around its <see cref="Localizer"/>: switches the texts to the default language
/// when remote configuration turns localization off, and supplies translated phrases (the
/// notification texts among them). One per game, reached through <see cref="Instance"/>; it lives
/// for the whole run.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    /// <summary>The localization component, wired by the scene; when left null, one over the shipped
    /// phrase table and the game's preference store is made at creation, starting in the desktop's language
    /// when the table has it and no choice is stored.</summary>
    public Localizer? localizer;

    /// <summary>The live instance of the current game, or null.</summary>
    public static LocalizationManager? Instance => GameContext.Current.Statics<Slot>().instance;

    private Localizer Component =>
        localizer ?? throw new InvalidOperationException("the localization manager has not been created in a scene yet");

    /// <summary>With <paramref name="enable"/> false, the texts switch to the default language; true changes nothing.</summary>
    public void Init(bool enable)
    {
        if (!enable)
        {
            SetCurrentLanguage(Component.DefaultLanguage);
        }
    }

    /// <summary>The phrase <paramref name="key"/> in the current language, or null when there is no such phrase.</summary>
    public string? GetLocalizeString(string key) => Component.GetPhrase(key);

    /// <summary>Switches the texts to <paramref name="newLanguage"/> (recorded when the component's save switch is on).</summary>
    public void SetCurrentLanguage(string newLanguage) => Component.SetCurrentLanguage(newLanguage);

    /// <summary>The translated picture of a phrase; the phrase table carries no pictures, so always null.</summary>
    public Sprite? GetLocalizeSprite(string key) => null;

    /// <summary>A second manager destroys itself at once; the first becomes <see cref="Instance"/> and survives scene changes.</summary>
    protected override void Awake()
    {
        var slot = Context.Statics<Slot>();
        if (slot.instance is not null && slot.instance != this)
        {
            gameObject.Destroy();
            return;
        }
        slot.instance = this;
        gameObject.dontDestroyOnLoad = true;
        localizer ??= new Localizer(ShippedPhrases(), Context.Prefs, systemLanguage: Context.Device.Language);
    }

    /// <summary>The phrase table shipped with the game (assets/phrases.json).</summary>
    public static PhraseTable ShippedPhrases() => PhraseTable.Parse(Assets.ReadText("phrases.json"));

    protected override void OnDestroy()
    {
        var slot = Context.Statics<Slot>();
        if (slot.instance == this)
        {
            slot.instance = null;
        }
    }

    private sealed class Slot
    {
        public LocalizationManager? instance;
    }
}
