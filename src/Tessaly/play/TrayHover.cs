using System.Numerics;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The tray under the pointer answers before a press: while it would hand over its piece, the piece's
/// blocks grow a little in place, and go back to their size when the pointer leaves or the piece is taken.
/// </summary>
public sealed class TrayHover : Behaviour
{
    /// <summary>How much the blocks of the tray under the pointer grow.</summary>
    public float grow = 1.1f;

    private Orvel_NextViewer? lit;

    protected override void Update()
    {
        var tray = (Context.Input.hoverTarget as TouchArea)?.gameObject.GetComponent<Orvel_NextViewer>();
        if (tray is not null && !tray.CanTake())
        {
            tray = null;
        }
        if (tray != lit)
        {
            Show(lit, 1f);
            lit = tray;
        }
        Show(lit, grow);
    }

    private static void Show(Orvel_NextViewer? tray, float factor)
    {
        if (tray is null)
        {
            return;
        }
        var s = tray.scale * factor;
        foreach (var block in tray.listBlock)
        {
            block.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
