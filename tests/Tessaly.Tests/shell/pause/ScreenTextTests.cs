using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;
using static Tessaly.App.Orvel_MainState;

namespace Tessaly.Tests.Shell;

/// <summary>The texts on the game's screens come from the phrase table, so a player reading another language
/// sees no English left over.</summary>
public sealed class ScreenTextTests
{
    [Fact]
    public void Every_text_of_the_menus_and_panels_changes_with_the_language()
    {
        var english = Texts("English");
        var german = Texts("German");
        Assert.Contains(english, t => t.Value == "Theme: Night");
        Assert.Contains(english, t => t.Value == "take a piece");
        Assert.Contains(english, t => t.Key.EndsWith("/Key F11/Label", StringComparison.Ordinal) && t.Value == "F11");
        // The game-over panel, the rate popup and the promotion screen are built hidden with the scene.
        Assert.Contains(english, t => t.Value == "RETRY");
        Assert.Contains(english, t => t.Value == "SUBMIT");
        Assert.Contains(english, t => t.Value == "MORE GAMES");
        // Key caps carry the keys' own names, which many languages share (Tab, Enter, F11).
        var unchanged = english
            .Where(t => !t.Key.Contains("/Key ", StringComparison.Ordinal))
            .Where(t => t.Value.Any(char.IsLetter) && german.TryGetValue(t.Key, out var other) && other == t.Value)
            .Select(t => $"{t.Key}: {t.Value}")
            .ToArray();
        Assert.True(unchanged.Length == 0, string.Join("\n", unchanged));
    }

    [Fact]
    public void A_setting_and_its_value_are_joined_as_the_language_writes_them()
    {
        var french = Texts("French").Values;
        Assert.Contains("Son : Oui", french);
        Assert.Contains("Thème : Nuit", french);
        Assert.Contains("Ton: An", Texts("German").Values);
    }

    // Every text in the main scene, shown or hidden, by its object's path.
    private static Dictionary<string, string> Texts(string language)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        prefs.SetString(Localizer.LanguageKey, language);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => state == State.Ingame, 500, "Ingame");
        return game.Read(() =>
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            void Walk(Transform t, string path)
            {
                if (t.gameObject.GetComponent<UIText>() is { } text)
                {
                    texts[path] = text.text;
                }
                for (var i = 0; i < t.childCount; i++)
                {
                    var child = t.GetChild(i);
                    Walk(child, $"{path}/{child.gameObject.name}");
                }
            }
            // The test ads stand in for a network's own creatives, which come in the network's words.
            foreach (var root in game.Context.Scene.Roots.Where(r => r.name != "AdLayer"))
            {
                Walk(root.transform, root.name);
            }
            return texts;
        });
    }
}
