namespace Tessaly.Platform;

/// <summary>Opacity (0 … 1) applied to everything drawn by its object's subtree; when
/// <see cref="blocksRaycasts"/> is off, its subtree does not take pointer presses.</summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
}
