using System.Numerics;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The placement shadow: one translucent cell per block of the dragged piece, sitting exactly on the
/// board cells where the piece would land. Cells are made on demand and parked far below the board.
/// </summary>
public sealed partial class GroundView : Behaviour
{
    /// <summary>Template of one shadow cell: an object with a sprite.</summary>
    public GameObject cellTemplate = null!;

    /// <summary>The shadow cells made so far; grows on demand, never shrinks.</summary>
    public List<SpriteRenderer> listBlockRender = new();

    /// <summary>The parking point of unused cells.</summary>
    public Vector3 vecDown = new(0f, -100f, 0f);

    /// <summary>The colour ID whose picture the shadow cells carry; -1 before the first shadow.</summary>
    public int ID = -1;

    protected override void Start() => vecDown = new Vector3(0f, -100f, 0f);

    /// <summary>Parks every shadow cell at <see cref="vecDown"/>.</summary>
    public void HideAllBlock()
    {
        foreach (var cell in listBlockRender)
        {
            cell.transform.position = vecDown;
        }
    }

    /// <summary>Makes one more shadow cell, keeps it and returns it.</summary>
    public SpriteRenderer GetCube()
    {
        var go = GameObject.Instantiate(cellTemplate, transform);
        var sr = go.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("the shadow-cell template has no sprite");
        listBlockRender.Add(sr);
        return sr;
    }

    /// <summary>Shows the shadow of <paramref name="listUnit"/> with its reference block on (row, col),
    /// in the picture of <paramref name="data"/>. Pictures are set only when the colour changes or a
    /// cell is new; a change of colour repaints every cell made so far, so that a cell a smaller piece
    /// left parked does not come back in an older colour.</summary>
    public void SetPattem(List<Orvel_CubeUnit> listUnit, int row, int col, SpriteData data)
    {
        HideAllBlock();
        if (ID != data.ID)
        {
            foreach (var parked in listBlockRender)
            {
                parked.sprite = data.sprite;
            }
        }
        var r0 = listUnit[0].indexRow;
        var c0 = listUnit[0].indexCol;
        for (var i = 0; i < listUnit.Count; i++)
        {
            var made = false;
            if (listBlockRender.Count <= i)
            {
                GetCube();
                made = true;
            }
            var cell = listBlockRender[i];
            var b = listUnit[i];
            cell.transform.position = new Vector3(col + b.indexCol - c0, row + b.indexRow - r0, 0f);
            if (made)
            {
                cell.sprite = data.sprite;
            }
        }
        ID = data.ID;
    }
}
