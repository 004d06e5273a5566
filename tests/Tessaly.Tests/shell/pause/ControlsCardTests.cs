using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;
using static Tessaly.App.Orvel_MainState;
using Run = Tessaly.Compose.ControlsCard.Run;

namespace Tessaly.Tests.Shell;

/// <summary>The controls card: its lines' keys drawn as key caps, laid out within the card in every language.</summary>
public sealed class ControlsCardTests
{
    public static TheoryData<string, string[], string[]> Marked => new()
    {
        { "[Enter] or [Space]: drop it", ["[Enter]", "or", "[Space]"], ["drop it"] },
        { "[1] [2] [3] ou [Tab] : prendre", ["[1]", "[2]", "[3]", "ou", "[Tab]"], ["prendre"] },
        { "Relaxed: [Ctrl]+[Z] or [LT] takes back", ["Relaxed"], ["[Ctrl]", "+", "[Z]", "or", "[LT]", "takes back"] },
        // Only the first colon outside a cap parts the line; one inside a cap is the key's own.
        { "[H] [?] or [Select]: hint (twice: where)", ["[H]", "[?]", "or", "[Select]"], ["hint (twice: where)"] },
        { "[:]: a colon key", ["[:]"], ["a colon key"] },
        // Without a colon it is all what the keys do.
        { "[B] puts it back, [Start] pauses", [], ["[B]", "puts it back,", "[Start]", "pauses"] },
        { "Mouse: drag a piece onto the board", ["Mouse"], ["drag a piece onto the board"] },
    };

    [Theory]
    [MemberData(nameof(Marked))]
    public void A_line_parts_into_caps_and_words_at_its_first_colon(string line, string[] keys, string[] action)
    {
        static string[] Shown(Run[] runs) => runs.Select(r => r.Cap ? $"[{r.Text}]" : r.Text).ToArray();
        var (k, a) = ControlsCard.Parse(line);
        Assert.Equal(keys, Shown(k));
        Assert.Equal(action, Shown(a));
    }

    // Every language of the shipped table marks the same number of keys in each line as the English one (so a
    // line whose translation lost its brackets is caught), leaves no bracket in plain words, and fits the card
    // without being shrunk by more than a fifth.
    [Fact]
    public void Every_language_marks_its_keys_and_every_line_fits_the_card()
    {
        var table = LocalizationManager.ShippedPhrases();
        var v = ShellValues.Load().panels;
        var size = ControlsCard.TextSize(v);
        var inner = ControlsCard.Inner(v);
        foreach (var (key, english) in ControlsCard.Lines)
        {
            Assert.Equal(english, table.Get(key, "English"));
            var caps = Runs(english).Count(r => r.Cap);
            foreach (var language in table.Languages)
            {
                var text = table.Get(key, language);
                Assert.False(text is null, $"{key} has no {language} text");
                var parsed = ControlsCard.Parse(text);
                var runs = parsed.Keys.Concat(parsed.Action).ToArray();
                Assert.True(caps == runs.Count(r => r.Cap), $"{key} in {language}: '{text}' marks {runs.Count(r => r.Cap)} keys, not {caps}");
                Assert.DoesNotContain(runs, r => !r.Cap && (r.Text.Contains('[') || r.Text.Contains(']')));
                var fit = inner / ControlsCard.LineWidth(parsed, size);
                Assert.True(fit >= 0.8f, $"{key} in {language}: '{text}' is drawn at {fit:0.00} of its size");
            }
        }
    }

    // In the game: each line's pieces stand side by side from the card's left, inside it, without overlapping;
    // every key is a cap of the key-cap picture with its label on it, wider for a longer label, F11 among them.
    [Fact]
    public void The_card_draws_every_key_as_a_cap_sized_to_its_label()
    {
        using var game = PausedGame();
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.ShowControls(true); return 0; });
        game.Host.Step(2);
        var lines = game.Read(() =>
        {
            var card = Orvel_MainCanvas.Main.pauseScript.controlsCard!;
            var panel = card.transform.parent!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
            var keyCap = ArtBook.Current.KeyCap;
            return ControlsCard.Lines.Select(l =>
            {
                var line = card.transform.Find(l.Key)!;
                return (panel, Pieces: Enumerable.Range(0, line.childCount).Select(i =>
                {
                    var piece = line.GetChild(i).gameObject;
                    var image = piece.GetComponent<Image>();
                    var label = image is null ? piece.GetComponent<UIText>()! : piece.transform.Find("Label")!.gameObject.GetComponent<UIText>()!;
                    return (Cap: image is not null && image.sprite == keyCap && image.type == ImageType.Sliced, label.text,
                        Bounds: piece.GetComponent<ScreenRect>()!.ScreenBounds);
                }).ToArray());
            }).ToArray();
        });
        var panel = lines[0].panel;
        foreach (var (line, (_, pieces)) in ControlsCard.Lines.Zip(lines))
        {
            var parsed = ControlsCard.Parse(line.English);
            Assert.Equal(parsed.Keys.Concat(parsed.Action).Select(r => (r.Cap, r.Text)), pieces.Select(p => (p.Cap, p.text)));
            for (var i = 0; i < pieces.Length; i++)
            {
                Assert.True(pieces[i].Bounds.x >= panel.x && pieces[i].Bounds.xMax <= panel.xMax, $"{line.Key}: '{pieces[i].text}' leaves the card");
                Assert.True(i == 0 || pieces[i].Bounds.x >= pieces[i - 1].Bounds.xMax, $"{line.Key}: '{pieces[i].text}' overlaps the piece before it");
            }
        }
        var caps = lines.SelectMany(l => l.Pieces).Where(p => p.Cap).GroupBy(p => p.text).ToDictionary(g => g.Key, g => g.First().Bounds);
        Assert.Contains("F11", caps.Keys);
        Assert.True(caps["Backspace"].width > caps["Enter"].width && caps["Enter"].width > caps["Esc"].width);
        Assert.True(caps["1"].width >= caps["1"].height * 0.9f, "a one-letter cap is about square");
    }

    private static Run[] Runs(string line)
    {
        var (keys, action) = ControlsCard.Parse(line);
        return [.. keys, .. action];
    }

    private static ScenarioGame PausedGame()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => state == State.Ingame, 500, "Ingame");
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.PauseGame(); return 0; });
        game.Until(() => !Orvel_MainCanvas.Main.pauseScript.isFading, 200, "the menu shown");
        return game;
    }
}
