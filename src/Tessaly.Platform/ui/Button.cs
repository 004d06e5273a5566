namespace Tessaly.Platform;

/// <summary>
/// A screen control: pressed when the pointer goes down on its <see cref="ScreenRect"/> and clicked when
/// it is released over it. While held it shrinks slightly, as touch controls do; under the pointer or
/// the keyboard's focus it grows a little and lights up.
/// </summary>
public sealed class Button : Behaviour
{
    public Action? onClick;
    public bool interactable = true;
    public float pressedScale = 0.94f;

    /// <summary>Scale and brightening of the button's own image while it is hovered or focused.</summary>
    public float hoverScale = 1.05f;
    public float hoverLight = 0.18f;

    internal bool held;
    private bool hovered;
    private bool focused;
    private System.Numerics.Vector3 restScale = System.Numerics.Vector3.One;
    private bool restKnown;
    private Color restColor;

    /// <summary>Whether the pointer is over the button.</summary>
    public bool isHovered => hovered;

    /// <summary>Whether the keyboard's focus is on the button.</summary>
    public bool isFocused => focused;

    /// <summary>Presses the button as a click would (the keyboard's Enter); nothing when not interactable.</summary>
    public void Press()
    {
        if (interactable && isActiveAndEnabled)
        {
            onClick?.Invoke();
        }
    }

    /// <summary>Puts the keyboard's focus on the button or takes it off.</summary>
    public void SetFocused(bool on)
    {
        focused = on;
        ShowLook();
    }

    internal void SetHovered(bool on)
    {
        hovered = on;
        ShowLook();
    }

    internal void PointerDown()
    {
        held = true;
        ShowLook();
    }

    internal void PointerUp(bool over)
    {
        if (!held)
        {
            return;
        }
        held = false;
        ShowLook();
        if (over && interactable)
        {
            onClick?.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        held = false;
        hovered = false;
        focused = false;
        ShowLook();
    }

    // The resting scale and colour are read when the button leaves its resting look and put back when it
    // returns to it, so animations of the button's scale between those times are not undone.
    private void ShowLook()
    {
        var lit = (hovered || focused) && interactable;
        var changed = held || lit;
        if (!changed)
        {
            if (restKnown)
            {
                restKnown = false;
                transform.localScale = restScale;
                if (gameObject.GetComponent<Image>() is { } rest)
                {
                    rest.color = restColor;
                }
            }
            return;
        }
        if (!restKnown)
        {
            restKnown = true;
            restScale = transform.localScale;
            restColor = gameObject.GetComponent<Image>()?.color ?? Color.white;
        }
        transform.localScale = held ? restScale * pressedScale : restScale * hoverScale;
        if (gameObject.GetComponent<Image>() is { } image)
        {
            image.color = Color.Lerp(restColor, Color.white.WithAlpha(restColor.a), held ? hoverLight * 0.5f : hoverLight);
        }
    }
}
