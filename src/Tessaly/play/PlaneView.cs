using System.Collections;
using System.Numerics;

namespace Tessaly.Play;

/// <summary>
/// The drag controller: takes a piece from a tray, grows it towards the pointer, holds it
/// <see cref="distanceTouch"/> above the pointer, shows where it would land and, on release, commits it to
/// the board or sends it back. The autoplay bot drives it with a pretended pointer (<see cref="isAuto"/>,
/// <see cref="faceMousePos"/>).
/// </summary>
public sealed partial class PlaneView : Behaviour
{
    /// <summary>Whether a piece is held.</summary>
    public enum State
    {
        Free = 0,
        Drag = 1,
    }

    /// <summary>Maps the pointer's screen position to the world; the game camera when not set.</summary>
    public Camera? camera;

    /// <summary>Block scale of a held piece at full size; blocks committed to the board get it too.</summary>
    public float scale = 1f;

    /// <summary>Block scale at the start of a pickup and the end of a shrink-back.</summary>
    public float scaleSmall = 0.5f;

    /// <summary>How far above the pointer the piece is held, in world units.</summary>
    public float distanceTouch = 2f;

    /// <summary>Length of the pickup animation (seconds); the shrink-back lasts half of it.</summary>
    public float duration = 0.15f;

    /// <summary>The held piece's blocks in the tray's order; element 0 is the reference block.</summary>
    public List<Orvel_CubeUnit> listBlock = new();

    /// <summary>Each held block's offset from the piece's centre in cell units at full size.</summary>
    public Vector2[] listBlockLocalPos = Array.Empty<Vector2>();

    /// <summary>Index of the tray the piece came from.</summary>
    public int selected;

    /// <summary>The running pickup or shrink-back animation.</summary>
    public Routine? ScaleUpAnim;

    public bool isScaling;

    public State state = State.Free;

    /// <summary>The autoplay bot drives the controller: the real pointer and its releases are ignored.</summary>
    public bool isAuto;

    /// <summary>The pretended pointer position, in world units, used while <see cref="isAuto"/> is set.</summary>
    public Vector2 faceMousePos;

    public GroundView groundView = null!;
    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public PattemCreater pattemCreater = null!;

    /// <summary>In the last frame the piece was over a cell where it fits.</summary>
    public bool groundAcepted;

    /// <summary>The landing cell of the reference block, overwritten every frame.</summary>
    public Vec2 cellAcepted = new();

    /// <summary>The landing cell of the line preview last drawn; null when none is drawn.</summary>
    public Vec2? lastResetFillCel;

    /// <summary>Speed of the final glide of a placed piece into its cells, world units per second.</summary>
    public float speedMoveDrop = 12f;

    /// <summary>How long released floating blocks stay before they go back to the pool (seconds).</summary>
    public float timeDelayToSetAllBlock;

    /// <summary>Position in the cycle of clear sounds; runs across games.</summary>
    public int count;

    /// <summary>Follows the pointer, then (unless the bot drives) checks for a release.</summary>
    protected internal override void Update()
    {
        Drag();
        if (!isAuto)
        {
            CheckPlace();
        }
    }

    /// <summary>Moves the held piece with the pointer and asks for the landing cell.</summary>
    public void Drag()
    {
    }

    /// <summary>A release of the pointer this frame while a piece is held drops it.</summary>
    public void CheckPlace()
    {
    }

    /// <summary>The world point the piece is held at: <see cref="faceMousePos"/> for the bot, else
    /// <see cref="distanceTouch"/> above the pointer.</summary>
    public Vector2 GetFixedMousePos() => faceMousePos;

    /// <summary>Lays the held blocks out around <paramref name="pos"/>; spacing shrinks with
    /// <paramref name="newScale"/> below <see cref="scale"/>.</summary>
    public void SetBlockPos(Vector2 pos, float newScale)
    {
    }

    /// <summary>Sets every held block's scale.</summary>
    public void ScaleBlock(float newScale)
    {
    }

    /// <summary>The pickup: grows from <see cref="scaleSmall"/> to <see cref="scale"/> while travelling
    /// from the tray to the held point.</summary>
    public IEnumerator ScaleUpBlock()
    {
        yield break;
    }

    /// <summary>The shrink-back to the tray after a refused drop, in half of <see cref="duration"/>.</summary>
    public IEnumerator ScaleDownBlock()
    {
        yield break;
    }

    /// <summary>Gives the held blocks back to the pool and forgets them.</summary>
    public void SetAllBlock()
    {
    }

    /// <summary>Landing cell, shadow and line preview for this frame.</summary>
    public void CheckGround()
    {
    }

    /// <summary>Computes <see cref="cellAcepted"/>; true when the piece fits there (despite the name).</summary>
    public bool IsInvalidGrid() => false;

    /// <summary>The release: commit or refusal, then the shadow is hidden and the hint decided.</summary>
    public void PlacePattemGround()
    {
    }

    /// <summary>Decides and carries out the commit or the refusal of the drop.</summary>
    public void CheckSelectedBlock()
    {
    }

    /// <summary>The tutorial's extra placement rule; always true outside the tutorial.</summary>
    public bool CheckPlaceInTuto() => true;
}
