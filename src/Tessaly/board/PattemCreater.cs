using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The block factory: turns a shape into blocks at a place and scale, and recycles blocks through a
/// pool (a stack) so that no block is ever destroyed. The shape catalogue is read from
/// <see cref="pattemDataSave"/> once, when the factory wakes.
/// </summary>
public sealed partial class PattemCreater : Behaviour
{
    /// <summary>Where returned blocks are parked, far outside the visible area.</summary>
    public static readonly Vector2 ParkedPos = new(0f, -100f);

    /// <summary>The object copied to make a new block when the pool is empty; carries an
    /// <see cref="Orvel_CubeUnit"/>.</summary>
    public GameObject? cubeTemplate;

    /// <summary>The parent of the blocks made; null puts them at the top level.</summary>
    public Transform? cubeParent;

    /// <summary>The idle blocks, used as a stack (the last one is taken first).</summary>
    public List<Orvel_CubeUnit> listCube = new();

    /// <summary>The pattern table to read.</summary>
    public PattemTableObj? pattemDataSave;

    /// <summary>The table's shapes, kept after the catalogue build.</summary>
    public PattemInfor[] listPattemsInfor = [];

    /// <summary>Each shape's cells as offsets, R = column offset and C = row offset, in cell order.</summary>
    public Dictionary<Types, Vec2[]> dataInfor = new();

    /// <summary>Number of blocks ever copied from the template.</summary>
    public int CreatedCount { get; private set; }

    protected override void Awake() => BuildCatalogue();

    /// <summary>Reads <see cref="pattemDataSave"/> into <see cref="listPattemsInfor"/> and
    /// <see cref="dataInfor"/>, once, when the factory wakes.</summary>
    private void BuildCatalogue()
    {
        if (pattemDataSave is null)
        {
            return;
        }

        listPattemsInfor = pattemDataSave.listPattemsInfor;
        dataInfor = new Dictionary<Types, Vec2[]>();
        foreach (var info in listPattemsInfor)
        {
            var offsets = new List<Vec2>();
            for (var k = 0; k < info.grid.Length; k++)
            {
                if (info.grid[k])
                {
                    offsets.Add(new Vec2(k % PattemInfor.Side, k / PattemInfor.Side));
                }
            }

            dataInfor[info.type] = [.. offsets];
        }
    }

    /// <summary>
    /// The blocks of one whole piece of <paramref name="type"/> in one palette colour, in the shape's
    /// cell order; element 0 is the reference block. A cell k becomes a block with indexRow = k / 5 and
    /// indexCol = k % 5 at <paramref name="pos"/> + scale × (indexCol, indexRow).
    /// </summary>
    /// <exception cref="KeyNotFoundException">The pattern table does not define <paramref name="type"/>.</exception>
    public List<Orvel_CubeUnit> CreatePattem(Types type, Vector2 pos, float scale) =>
        CreatePattem(type, pos, scale, BoardCalls.Registry.colorControl.GetRandSpriteData());

    /// <summary>As <see cref="CreatePattem(Types, Vector2, float)"/>, in the colour <paramref name="data"/>.</summary>
    public List<Orvel_CubeUnit> CreatePattem(Types type, Vector2 pos, float scale, SpriteData data)
    {
        if (!dataInfor.TryGetValue(type, out var offsets))
        {
            throw new KeyNotFoundException($"the pattern table defines no shape {type}");
        }

        var result = new List<Orvel_CubeUnit>(offsets.Length);
        foreach (var offset in offsets)
        {
            var cube = Take();
            result.Add(cube);
            cube.thisType = type;
            cube.SetSprite(data);
            cube.transform.localScale = new Vector3(scale, scale, 1f);
            cube.Position = new Vector2(pos.X + (offset.R * scale), pos.Y + (offset.C * scale));
            cube.scale = scale;
            cube.indexRow = offset.C;
            cube.indexCol = offset.R;
        }

        return result;
    }

    /// <summary>One block from the pool at <paramref name="pos"/> with size <paramref name="scale"/>;
    /// its colour, type and indices are left as they were.</summary>
    public Orvel_CubeUnit CreateABlock(Vector2 pos, float scale)
    {
        var cube = Take();
        cube.transform.localScale = new Vector3(scale, scale, 1f);
        cube.Position = pos;
        return cube;
    }

    /// <summary>Takes a block back into the pool and parks it at (0, −100); nothing else changes.</summary>
    public void SetCube(Orvel_CubeUnit cube)
    {
        listCube.Add(cube);
        cube.Position = ParkedPos;
    }

    /// <summary>The type of the first shape whose name equals <paramref name="text"/> exactly;
    /// <see cref="Types.O0"/> when none does.</summary>
    public Types GetTypeFromString(string text)
    {
        foreach (var info in listPattemsInfor)
        {
            if (string.Equals(info.type.ToString(), text, StringComparison.Ordinal))
            {
                return info.type;
            }
        }

        return Types.O0;
    }

    // The last idle block, or a new copy of the template when none is idle; either way unrotated, in
    // drawing layer 0 and with its shadow off, and a block from the pool fully opaque again.
    private Orvel_CubeUnit Take()
    {
        Orvel_CubeUnit cube;
        if (listCube.Count == 0)
        {
            if (cubeTemplate is null)
            {
                throw new InvalidOperationException("the block factory has no block template");
            }

            var copy = GameObject.Instantiate(cubeTemplate, cubeParent);
            cube = copy.GetComponent<Orvel_CubeUnit>()
                ?? throw new InvalidOperationException("the block template carries no Orvel_CubeUnit");
            CreatedCount++;
        }
        else
        {
            cube = listCube[^1];
            listCube.RemoveAt(listCube.Count - 1);
            cube.SetAlpha(BoardCalls.LightAlpha);
        }

        cube.transform.localEulerAngles = Vector3.Zero;
        cube.SetLayer(0);
        cube.SetShadow(false);
        return cube;
    }
}
