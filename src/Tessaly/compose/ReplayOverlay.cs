using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Records;

namespace Tessaly.Compose;

/// <summary>
/// What a replay adds over the game: the replay's driver, a cover that keeps the pointer off the pieces, the
/// line that says where the replay is and the line of its keys.
/// </summary>
internal static class ReplayOverlay
{
    private const string Name = "Replay";

    /// <summary>Plays <paramref name="record"/> back on the board; <paramref name="leave"/> is what the back key
    /// does (quit when null).</summary>
    public static ReplayDriver Show(GameRecord record, Action? leave)
    {
        Remove();
        var canvas = Orvel_MainCanvas.Main.transform;
        var values = ShellValues.Load().panels;
        var text = ShellValues.Hex(values.textColor);
        var root = UiParts.Stretch(Name, canvas);
        // Presses land on this cover rather than on the trays or the board: the replay plays alone.
        UiParts.Picture(root.gameObject, null, Color.clear).raycastTarget = true;
        var status = UiParts.Rect("Status", root.transform, new Vector2(0.5f, 1f), new Vector2(980f, 70f), at: new Vector2(0f, -300f));
        var statusText = UiParts.Text(status, "", 46f, text, UiParts.LabelShadow);
        var keys = UiParts.Rect("Keys", root.transform, new Vector2(0.5f, 0f), new Vector2(1000f, 60f), at: new Vector2(0f, 250f));
        UiParts.Text(keys, UiParts.Phrase("replay_keys", "Space pause   ←  →  step   +  -  speed   Esc leave"), 34f, text, UiParts.LabelShadow);
        var driver = (ReplayDriver)root.gameObject.AddComponentInstance(new ReplayDriver { record = record, status = statusText, leave = leave });
        root.transform.SetAsLastSibling();
        return driver;
    }

    /// <summary>Takes the replay's objects away (nothing when there are none).</summary>
    public static void Remove()
    {
        if (!Orvel_MainCanvas.Exists)
        {
            return;
        }
        var found = Orvel_MainCanvas.Main.transform.Find(Name);
        if (found is not null)
        {
            found.gameObject.Destroy();
        }
    }
}
