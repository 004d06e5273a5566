using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The placement hint: one marker per cell that the last usable piece would cover at its only place.
/// Markers are pooled (a stack of inactive markers) and never destroyed.
/// </summary>
public sealed partial class ShowHelpCtr : Behaviour
{
    /// <summary>The object copied to make a new marker; one marker covers one board cell.</summary>
    public GameObject? markerTemplate;

    /// <summary>The parent of the markers made; null puts them at the top level.</summary>
    public Transform? markerParent;

    /// <summary>Idle, inactive markers, used as a stack.</summary>
    public List<GameObject> listBlockDisable = new();

    /// <summary>The markers shown.</summary>
    public List<GameObject> listBlockActive = new();

    /// <summary>Shows one marker per block of the piece, on the cells it would cover with its
    /// reference block at <paramref name="posValid"/>.</summary>
    public void ShowHelp(List<Orvel_CubeUnit> list, Vector2 posValid)
    {
        if (list.Count == 0)
        {
            return;
        }

        var r0 = list[0].indexRow;
        var c0 = list[0].indexCol;
        foreach (var b in list)
        {
            var marker = GetBlock();
            var at = posValid + new Vector2(b.indexCol - c0, b.indexRow - r0);
            marker.transform.position = new Vector3(at, marker.transform.position.Z);
            listBlockActive.Add(marker);
        }
    }

    /// <summary>An idle marker, active; a new copy of the template when the pool is empty.</summary>
    public GameObject GetBlock()
    {
        if (listBlockDisable.Count == 0)
        {
            var template = markerTemplate ?? throw new InvalidOperationException("the hint has no marker template");
            return GameObject.Instantiate(template, markerParent);
        }

        var marker = listBlockDisable[^1];
        listBlockDisable.RemoveAt(listBlockDisable.Count - 1);
        marker.SetActive(true);
        return marker;
    }

    /// <summary>Deactivates the marker and puts it into the pool.</summary>
    public void SetBlock(GameObject marker)
    {
        marker.SetActive(false);
        listBlockDisable.Add(marker);
    }

    /// <summary>Puts every shown marker back into the pool.</summary>
    public void HideAllBlock()
    {
        if (listBlockActive.Count == 0)
        {
            return;
        }

        foreach (var marker in listBlockActive)
        {
            SetBlock(marker);
        }

        listBlockActive.Clear();
    }
}
