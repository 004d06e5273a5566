using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Shows or hides a background object.</summary>
public sealed partial class BackGroundScript : Behaviour
{
    public void SetActive(bool active) => gameObject.SetActive(active);

    /// <summary>The same as <see cref="SetActive"/>.</summary>
    public void Reset(bool active) => SetActive(active);
}
