using System.Collections;
using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// One block. Its logical fields place it inside its piece (<see cref="indexRow"/>,
/// <see cref="indexCol"/>) and on the board (<see cref="row"/>, <see cref="col"/>); its visual side
/// is a sprite display and a drop-shadow child. Blocks are pooled by <see cref="PattemCreater"/> and
/// never destroyed; a block taken from the pool keeps every field its new user does not set.
/// </summary>
public sealed partial class Orvel_CubeUnit : Behaviour
{
    /// <summary>The shape of the piece the block was made for; set only when a whole piece is made.</summary>
    public Types thisType;

    /// <summary>The board cell of a block lying on the board; meaningless elsewhere.</summary>
    public int row;

    /// <summary>The board cell of a block lying on the board; meaningless elsewhere.</summary>
    public int col;

    /// <summary>Offset inside the piece, upwards; changed by a quarter turn.</summary>
    public int indexRow;

    /// <summary>Offset inside the piece, rightwards; changed by a quarter turn.</summary>
    public int indexCol;

    /// <summary>The scale at which the block's piece was made.</summary>
    public float scale = 1f;

    /// <summary>The block's colour. The sprite shown is <c>myData.sprite</c> except during the grey-out.</summary>
    public SpriteData? myData;

    /// <summary>The block's sprite display.</summary>
    public SpriteRenderer? render;

    /// <summary>The drop shadow shown while the block is carried or rests in a tray.</summary>
    public GameObject? shadow;

    /// <summary>The grey level drawn for this block by the latest grey-out.</summary>
    public float targetGray;

    /// <summary>Seconds of the size settling at the end of a glide.</summary>
    public float durationDrop;

    /// <summary>The size factor the block shrinks to in its clear effect.</summary>
    public float targetScale;

    /// <summary>Seconds of the clear effect's shrink.</summary>
    public float durationScaleEffect;

    /// <summary>Opacity of the shadow at full block opacity.</summary>
    public float shadowAlpha;

    /// <summary>The block's world position as a 2D point.</summary>
    public Vector2 Position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>Sets the colour and shows its picture.</summary>
    public void SetSprite(SpriteData data)
    {
        myData = data;
        if (render is not null)
        {
            render.sprite = data.sprite;
        }
    }

    /// <summary>Shows a picture without changing <see cref="myData"/> (the grey-out's pictures).</summary>
    public void SetSprite(Sprite picture)
    {
        if (render is not null)
        {
            render.sprite = picture;
        }
    }

    /// <summary>The colour number of <see cref="myData"/>; 0 for a block that was never coloured.</summary>
    public int GetSpriteID() => myData?.ID ?? 0;

    public void SetShadow(bool enable) => shadow?.SetActive(enable);

    /// <summary>Drawing order among sprites; the shadow draws just below its block.</summary>
    public void SetLayer(int layer)
    {
        if (render is not null)
        {
            render.sortingOrder = layer;
        }
        var shadowRender = shadow?.GetComponent<SpriteRenderer>();
        if (shadowRender is not null)
        {
            shadowRender.sortingOrder = layer - 1;
        }
    }

    /// <summary>Tint = white with opacity <paramref name="alpha"/>; the shadow fades with the block.</summary>
    public void SetAlpha(float alpha)
    {
        if (render is not null)
        {
            render.color = Color.white.WithAlpha(alpha);
        }
        var shadowRender = shadow?.GetComponent<SpriteRenderer>();
        if (shadowRender is not null)
        {
            shadowRender.color = shadowRender.color.WithAlpha(alpha * shadowAlpha);
        }
    }

    /// <summary>Tints the block's picture with <paramref name="tint"/> (its opacity included); the shadow
    /// fades with it.</summary>
    public void SetTint(Color tint)
    {
        if (render is not null)
        {
            render.color = tint;
        }
        var shadowRender = shadow?.GetComponent<SpriteRenderer>();
        if (shadowRender is not null)
        {
            shadowRender.color = shadowRender.color.WithAlpha(tint.a * shadowAlpha);
        }
    }

    /// <summary>
    /// One clockwise quarter turn about the piece's anchor: offsets (r, c) become (−c, r) and the block
    /// moves by −<see cref="scale"/> × (c − r, r + c), which keeps it at anchor + scale × (col, row).
    /// </summary>
    public void RotateUnit()
    {
        var r = indexRow;
        var c = indexCol;
        indexRow = -c;
        indexCol = r;
        Position -= scale * new Vector2(c - r, r + c);
    }

    /// <summary>Puts the block at <paramref name="pos"/> + scale × (indexCol − center.x, indexRow − center.y).</summary>
    public void MoveCenterPos(Vector2 pos, Vector2 center) =>
        Position = pos + scale * new Vector2(indexCol - center.X, indexRow - center.Y);

    /// <summary>Starts the glide from <paramref name="startPos"/> into <paramref name="targetPos"/>,
    /// followed by the size settling back to 1.</summary>
    public Routine DropDown(Vector2 startPos, Vector2 targetPos, float durationMove) =>
        StartCoroutine(Glide(startPos, targetPos, durationMove));

    private IEnumerator Glide(Vector2 startPos, Vector2 targetPos, float durationMove)
    {
        var t = 0f;
        while (t < durationMove)
        {
            t += Context.Time.DeltaTime;
            Position = Mathf.Lerp(startPos, targetPos, t / durationMove);
            yield return null;
        }

        Position = targetPos;
        yield return null;

        t = 0f;
        while (t < durationDrop)
        {
            t += Context.Time.DeltaTime;
            var size = Mathf.Lerp(transform.localScale.X, 1f, t / durationDrop);
            transform.localScale = new Vector3(size, size, size);
            yield return null;
        }

        transform.localScale = Vector3.One;
    }
}
