using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// Hands pointer presses to the topmost control under the pointer: screen parts first (later in the
/// tree is on top), then world touch areas (higher drawing order, then later in the tree, on top).
/// A press taken by a screen part never reaches the world.
/// </summary>
internal sealed class PointerRouter(GameContext context)
{
    private readonly List<Component> screenHits = new();
    private readonly List<(TouchArea area, int order, int index)> worldHits = new();
    private readonly List<Button> heldButtons = new();
    private readonly List<TouchArea> heldAreas = new();
    private const int HoverRefresh = 8;
    private Vector2 hoverAt = new(float.NaN);
    private int hoverAge;

    public void Route(InputState input)
    {
        var p = input.pointerPosition;
        var top = TopScreenControl(p);
        input.overControl = top is not null;
        // The world walk for the hovered touch area is done when the pointer moved or pressed, and otherwise
        // only every few frames (for things that move under a resting pointer), to keep the frame cheap.
        var look = p != hoverAt || input.pointerWentDown || input.pointerWentUp || ++hoverAge >= HoverRefresh;
        if (look)
        {
            hoverAt = p;
            hoverAge = 0;
        }
        var hover = top is Button or TouchArea ? top
            : top is not null ? null
            : look ? TopWorldArea(p)
            : input.hoverTarget as TouchArea;
        if (hover != input.hoverTarget)
        {
            (input.hoverTarget as Button)?.SetHovered(false);
            (hover as Button)?.SetHovered(true);
            input.hoverTarget = hover;
        }
        if (input.pointerWentDown)
        {
            if (top is Button b)
            {
                if (b.interactable)
                {
                    b.PointerDown();
                    heldButtons.Add(b);
                }
            }
            else if (top is TouchArea a)
            {
                Press(a);
            }
            else if (top is null)
            {
                var w = TopWorldArea(p);
                if (w is not null)
                {
                    Press(w);
                }
            }
        }
        if (input.pointerWentUp)
        {
            foreach (var b in heldButtons.ToArray())
            {
                b.PointerUp(b.isActiveAndEnabled && ScreenRectOf(b)?.Contains(p) == true && IsTopmost(b, p));
            }
            heldButtons.Clear();
            foreach (var a in heldAreas.ToArray())
            {
                if (a.held)
                {
                    a.held = false;
                    a.onUp?.Invoke();
                }
            }
            heldAreas.Clear();
        }
    }

    private void Press(TouchArea a)
    {
        a.held = true;
        heldAreas.Add(a);
        a.onDown?.Invoke();
    }

    private bool IsTopmost(Component c, Vector2 p) => TopScreenControl(p) == c;

    private static ScreenRect? ScreenRectOf(Component c) => c.gameObject.GetComponent<ScreenRect>();

    /// <summary>The topmost screen control under the point, or null.</summary>
    internal Component? TopScreenControl(Vector2 p)
    {
        screenHits.Clear();
        // By index: this runs every frame, and a foreach over the read-only list would box its enumerator.
        var roots = context.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectScreen(roots[i], p, true);
        }
        return screenHits.Count > 0 ? screenHits[^1] : null;
    }

    private void CollectScreen(GameObject go, Vector2 p, bool raycasts)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && !group.blocksRaycasts)
        {
            raycasts = false;
        }
        var rect = go.GetComponent<ScreenRect>();
        if (raycasts && rect is not null && rect.Contains(p))
        {
            Component? hit = go.GetComponent<Button>();
            if (hit is Button btn && !btn.enabled)
            {
                hit = null;
            }
            hit ??= go.GetComponent<TouchArea>() is { enabled: true } t ? t : null;
            if (hit is null && go.GetComponent<Image>() is { raycastTarget: true } img)
            {
                hit = img;
            }
            if (hit is not null)
            {
                screenHits.Add(hit);
            }
        }
        for (var i = 0; i < go.transform.childCount; i++)
        {
            CollectScreen(go.transform.GetChild(i).gameObject, p, raycasts);
        }
    }

    private TouchArea? TopWorldArea(Vector2 p)
    {
        worldHits.Clear();
        var index = 0;
        var roots = context.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectWorld(roots[i], p, ref index);
        }
        if (worldHits.Count == 0)
        {
            return null;
        }
        var best = worldHits[0];
        foreach (var h in worldHits)
        {
            if (h.order > best.order || (h.order == best.order && h.index > best.index))
            {
                best = h;
            }
        }
        return best.area;
    }

    private void CollectWorld(GameObject go, Vector2 p, ref int index)
    {
        if (!go.activeSelf)
        {
            return;
        }
        index++;
        if (go.GetComponent<ScreenRect>() is null && go.GetComponent<TouchArea>() is { enabled: true } area && area.Contains(p))
        {
            var order = go.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            worldHits.Add((area, order, index));
        }
        for (var i = 0; i < go.transform.childCount; i++)
        {
            CollectWorld(go.transform.GetChild(i).gameObject, p, ref index);
        }
    }
}
