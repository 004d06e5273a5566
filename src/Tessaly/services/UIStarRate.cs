using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>One star button of the rate popup.</summary>
public sealed class UIStarRate : Behaviour
{
    public Image starImg = null!;

    /// <summary>This star's number, 1 to 5.</summary>
    public int starNumber;

    /// <summary>The popup this star belongs to; a star without one does nothing.</summary>
    public Orvel_PopupRate? popup;

    /// <summary>Chooses this star's number and lights the stars up to it.</summary>
    public void HandleClickStar()
    {
        var target = popup;
        if (target is null)
        {
            return;
        }
        target.starNumber = starNumber;
        target.HandleClickStar();
    }
}
