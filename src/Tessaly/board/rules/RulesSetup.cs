
namespace Tessaly.Board.Rules;

/// <summary>
/// What decides a game besides its seed: the board, the shape catalogue, the levels and their weights,
/// the line points and the exception rule. Read-only once made, so one setup serves games on every core.
/// The values come from outside the rules (the built-in ones: RulesDefaults in the board).
/// </summary>
public sealed class RulesSetup
{
    public RulesSetup(PattemTableObj table, LinePoints points, ExceptionRule exception, BoardGeometry? board = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        Board = board ?? BoardGeometry.Standard;
        ShapeList = table.listPattemsInfor;
        Levels = table.levelData;
        Shapes = new ShapeCatalogue(Board, ShapeList);
        Points = points;
        Exception = exception;
        draws = Array.ConvertAll(Levels, l => new WeightedDraw(l.weight));
    }

    private readonly WeightedDraw[] draws;

    /// <summary>The weighted shape draw of the level for <paramref name="score"/> (null when the table has
    /// no level), as <see cref="PieceRules.Choose(PattemInfor[], WeightedDraw?, ref int, in ExceptionRule, RulesRandom)"/> takes it.</summary>
    public WeightedDraw? DrawFor(int score) => draws.Length == 0 ? null : draws[PieceRules.LevelIndex(Levels, score)];

    public BoardGeometry Board { get; }

    public ShapeCatalogue Shapes { get; }

    public PattemInfor[] ShapeList { get; }

    public LevelData[] Levels { get; }

    public LinePoints Points { get; }

    public ExceptionRule Exception { get; }

    /// <summary>Every turn a piece can be dealt in, shape by shape in the table's order: its mask, the index of
    /// its shape in <see cref="ShapeList"/>, and its share of that shape's chance (the turns are equally
    /// likely). Turns the board cannot hold are left out.</summary>
    public IReadOnlyList<(ShapeMask Mask, int Shape, double Share)> EveryTurn()
    {
        var turns = new List<(ShapeMask, int, double)>();
        for (var i = 0; i < ShapeList.Length; i++)
        {
            var type = ShapeList[i].type;
            var count = ShapeCatalogue.IsTurned(type) ? ShapeCatalogue.TurnCount : 1;
            for (var t = 0; t < count; t++)
            {
                var mask = Shapes.Get(type, t);
                if (!mask.IsEmpty)
                {
                    turns.Add((mask, i, 1.0 / count));
                }
            }
        }

        return turns;
    }
}
