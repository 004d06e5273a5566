namespace Tessaly.Platform;

/// <summary>A screen picture filling its <see cref="ScreenRect"/>, tinted by <see cref="color"/>.
/// A filled image shows only <see cref="fillAmount"/> (0 … 1) of itself. Without a sprite it draws a
/// plain rectangle in its colour.</summary>
public sealed class Image : Component
{
    private float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.white;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public bool preserveAspect;

    /// <summary>Whether the image takes pointer presses (and so counts as an on-screen control). Off by
    /// default: pictures are decoration unless a builder makes them a control.</summary>
    public bool raycastTarget;

    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }
}
