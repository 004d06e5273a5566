using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The keyboard's way to the buttons of every screen but the board in play (where the keys play, see the
/// keyboard play): Tab, Shift+Tab and the arrows move a visible focus ring through the buttons a press could
/// reach now, top to bottom and left to right; Enter presses the focused one (the first press of Enter with
/// no focus shows the focus on the first button). The ring goes away as soon as the mouse moves a button's
/// way or the screen changes.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    /// <summary>The ring drawn around the focused button (a screen image, kept last so it draws on top).</summary>
    public ScreenRect ring = null!;

    /// <summary>Margin of the ring around the button, in screen pixels.</summary>
    public float margin = 14f;

    private readonly List<Button> reachable = new();
    private Button? focused;
    private Orvel_MainState.State shownIn;

    /// <summary>The button with the focus, or null.</summary>
    public Button? Focused => focused;

    protected override void Update()
    {
        var state = Orvel_MainState.state;
        if (focused is not null && (state != shownIn || !Reachable(focused) || Context.Input.pointerWentDown))
        {
            SetFocus(null);
        }
        var keys = Context.Input.keysPressed;
        if (keys.Count > 0 && state != Orvel_MainState.State.Ingame)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                Handle(keys[i], state);
            }
        }
        PlaceRing();
    }

    private void Handle(GameKey key, Orvel_MainState.State state)
    {
        switch (key)
        {
            case GameKey.Tab or GameKey.Down or GameKey.Right:
                Step(1, state);
                break;
            case GameKey.ShiftTab or GameKey.Up or GameKey.Left:
                Step(-1, state);
                break;
            case GameKey.Enter:
                if (focused is null)
                {
                    Step(1, state);
                }
                else
                {
                    var pressed = focused;
                    var at = Centre(pressed);
                    pressed.Press();
                    if (!Reachable(pressed))
                    {
                        // The press opened or closed a panel: the focus goes to the nearest button left.
                        SetFocus(Nearest(at));
                    }
                }
                break;
        }
    }

    private void Step(int step, Orvel_MainState.State state)
    {
        Collect();
        if (reachable.Count == 0)
        {
            SetFocus(null);
            return;
        }
        var at = focused is null ? -1 : reachable.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : reachable.Count - 1) : ((at + step) % reachable.Count + reachable.Count) % reachable.Count;
        shownIn = state;
        SetFocus(reachable[next]);
    }

    private Button? Nearest(Vector2 at)
    {
        Collect();
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var button in reachable)
        {
            var d = Vector2.DistanceSquared(Centre(button), at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = button;
            }
        }
        return best;
    }

    private void SetFocus(Button? button)
    {
        focused?.SetFocused(false);
        focused = button;
        focused?.SetFocused(true);
        PlaceRing();
    }

    private void PlaceRing()
    {
        var show = focused is not null;
        if (ring.gameObject.activeSelf != show)
        {
            ring.gameObject.SetActive(show);
        }
        if (focused?.gameObject.GetComponent<ScreenRect>() is not { } rect)
        {
            return;
        }
        // The ring goes last in the focused button's own tree, so it draws above whatever that tree draws,
        // overlays made after the game's canvas included.
        var root = focused.transform;
        while (root.parent is not null)
        {
            root = root.parent;
        }
        if (ring.transform.parent != root)
        {
            ring.transform.SetParent(root, false);
        }
        ring.transform.SetAsLastSibling();
        var b = rect.ScreenBounds;
        var parentCentre = root.gameObject.GetComponent<ScreenRect>()?.ScreenBounds.center
            ?? new Vector2(Context.Screen.width / 2f, Context.Screen.height / 2f);
        ring.anchoredPosition = b.center - parentCentre;
        ring.sizeDelta = new Vector2(b.width + (2f * margin), b.height + (2f * margin));
    }

    // Every button a press could reach now, in reading order: top to bottom, then left to right.
    private void Collect()
    {
        reachable.Clear();
        foreach (var button in Context.Scene.FindBehaviours<Button>())
        {
            if (Reachable(button))
            {
                reachable.Add(button);
            }
        }
        reachable.Sort((a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            return MathF.Abs(pa.Y - pb.Y) > 8f ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private bool Reachable(Button button) =>
        button.interactable && button.isActiveAndEnabled && button.gameObject.GetComponent<ScreenRect>() is not null
        && button.gameObject.GetComponent<NoKeyFocus>() is null
        && Shown(button.transform) && Context.TopControlAt(Centre(button)) == button;

    // Whether a control is plainly visible: the canvas groups above it are not faded out (a screen still
    // fading in, or kept hidden at opacity 0, has nothing to press yet).
    private static bool Shown(Transform? t)
    {
        var alpha = 1f;
        for (; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
            {
                alpha *= group.alpha;
            }
        }
        return alpha >= 0.5f;
    }

    private static Vector2 Centre(Button button)
    {
        var b = button.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
        return new Vector2(b.center.X, b.center.Y);
    }
}
