using System.Numerics;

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

    protected internal override void Start() => vecDown = new Vector3(0f, -100f, 0f);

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
}
