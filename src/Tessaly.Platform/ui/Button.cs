namespace Tessaly.Platform;

/// <summary>
/// A screen control: pressed when the pointer goes down on its <see cref="ScreenRect"/> and clicked when
/// it is released over it. While held it shrinks slightly, as touch controls do.
/// </summary>
public sealed class Button : Behaviour
{
    public Action? onClick;
    public bool interactable = true;
    public float pressedScale = 0.94f;

    internal bool held;
    private System.Numerics.Vector3 restScale = System.Numerics.Vector3.One;

    internal void PointerDown()
    {
        held = true;
        restScale = transform.localScale;
        transform.localScale = restScale * pressedScale;
    }

    internal void PointerUp(bool over)
    {
        if (!held)
        {
            return;
        }
        held = false;
        transform.localScale = restScale;
        if (over && interactable)
        {
            onClick?.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        if (held)
        {
            held = false;
            transform.localScale = restScale;
        }
    }
}
