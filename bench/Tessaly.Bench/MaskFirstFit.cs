using System.Numerics;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The first-fit game written as small as an 8 × 8 mask board allows, apart from the rules model: the same
/// shapes, turns, level weights and line points (read once from a <see cref="RulesSetup"/>), the same
/// deciding stream, and flat tables of its own for everything else. It is the yardstick the rules model's
/// first-fit game is timed against, so both play the very same games (the tests compare them seed by seed).
/// </summary>
/// <remarks>
/// Only the shipped board (8 × 8) and the exception rule off, as <c>tessaly simulate</c> plays the first game
/// of a session. One instance plays game after game and allocates nothing.
/// </remarks>
public sealed class MaskFirstFit
{
    private const int MaxAttempts = 1000;
    private const ulong RowBits = 0x0101_0101_0101_0101UL;

    // Per shape of the table: whether a tray turns it, whether it is the 2 × 2 square, and its four turns'
    // cells and positions (index shape × 4 + turn).
    private readonly bool[] turned;
    private readonly bool[] square;
    private readonly ulong[] cells;
    private readonly ulong[] positions;
    private readonly int[] blocks;

    // Per level: the score below which it holds, its weights and their sum.
    private readonly int[] levelScore;
    private readonly int[][] levelWeight;
    private readonly int[] levelSum;
    private readonly int[] linePoints = new int[17];
    private readonly int shapeCount;

    // The deciding stream (xoshiro128**, seeded by SplitMix64).
    private uint s0, s1, s2, s3;

    // The game.
    private ulong board;
    private int score;
    private readonly int[] tray = new int[3];

    public MaskFirstFit(RulesSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (setup.Board.Rows != 8 || setup.Board.Cols != 8 || setup.Exception.On)
        {
            throw new ArgumentException("the mask first-fit plays the 8 x 8 board with the exception rule off", nameof(setup));
        }

        var list = setup.ShapeList;
        shapeCount = list.Length;
        turned = new bool[shapeCount];
        square = new bool[shapeCount];
        cells = new ulong[shapeCount * 4];
        positions = new ulong[shapeCount * 4];
        blocks = new int[shapeCount * 4];
        for (var i = 0; i < shapeCount; i++)
        {
            turned[i] = ShapeCatalogue.IsTurned(list[i].type);
            square[i] = list[i].type == Types.O2;
            for (var t = 0; t < 4; t++)
            {
                var m = setup.Shapes.Get(list[i].type, t);
                cells[(i * 4) + t] = m.Cells;
                positions[(i * 4) + t] = m.Positions;
                blocks[(i * 4) + t] = BitOperations.PopCount(m.Cells);
            }
        }

        var levels = setup.Levels;
        levelScore = levels.Select(l => l.Score).ToArray();
        levelWeight = levels.Select(l => l.weight).ToArray();
        levelSum = levels.Select(l => l.weight.Sum()).ToArray();
        for (var n = 1; n < linePoints.Length; n++)
        {
            linePoints[n] = setup.Points.Points(n);
        }
    }

    /// <summary>Plays the game of <paramref name="seed"/> to its end: its score and placements.</summary>
    public (int Score, int Moves) Play(int seed)
    {
        Reseed(seed);
        board = 0;
        score = 0;
        var moves = 0;
        var over = Deal();
        while (!over)
        {
            // Trays 0 and 1 if their piece fits, else tray 2 (which must fit: the game is not over).
            var t = 2;
            ulong fits = 0;
            for (var i = 0; i < 2; i++)
            {
                if (tray[i] >= 0 && (fits = Fits(tray[i])) != 0)
                {
                    t = i;
                    break;
                }
            }

            if (t == 2)
            {
                fits = Fits(tray[2]);
            }

            var piece = tray[t];
            tray[t] = -1;
            board |= cells[piece] << BitOperations.TrailingZeroCount(fits);

            // Full rows: a byte of ones; full columns: a bit set in all eight bytes.
            var r = board & (board >> 1);
            r &= r >> 2;
            r &= r >> 4;
            r &= RowBits;
            var c = board & (board >> 8);
            c &= c >> 16;
            c &= c >> 32;
            c &= 0xFF;
            var lines = BitOperations.PopCount(r) + BitOperations.PopCount(c);
            board &= ~((r * 0xFF) | (c * RowBits));
            score = (int)Math.Clamp((long)score + linePoints[lines] + blocks[piece], int.MinValue, int.MaxValue);
            moves++;

            over = tray[0] < 0 && tray[1] < 0 && tray[2] < 0
                ? Deal()
                : !((tray[0] >= 0 && Fits(tray[0]) != 0) || (tray[1] >= 0 && Fits(tray[1]) != 0)
                    || (tray[2] >= 0 && Fits(tray[2]) != 0));
        }

        return (score, moves);
    }

    // Three pieces by the level's weights and their turns, drawn again while none fits or all are the
    // square. True when the game is over (the last attempt stands and nothing fits).
    private bool Deal()
    {
        var level = levelScore.Length - 1;
        for (var i = 0; i < levelScore.Length; i++)
        {
            if (levelScore[i] > score)
            {
                level = i;
                break;
            }
        }

        var weights = levelWeight[level];
        var sum = levelSum[level];
        Span<int> shape = stackalloc int[3];
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            for (var i = 0; i < 3; i++)
            {
                var r = Range(sum);
                var total = 0;
                var pick = 0;
                for (var k = 0; k < weights.Length; k++)
                {
                    total += weights[k];
                    if (total >= r)
                    {
                        pick = k;
                        break;
                    }
                }

                shape[i] = Math.Min(pick, shapeCount - 1);
            }

            var any = false;
            for (var i = 0; i < 3; i++)
            {
                var turn = turned[shape[i]] ? Range(4) : 0;
                tray[i] = (shape[i] * 4) + turn;
                any |= Fits(tray[i]) != 0;
            }

            if (any && !(square[shape[0]] && square[shape[1]] && square[shape[2]]))
            {
                return false;
            }
        }

        return !(Fits(tray[0]) != 0 || Fits(tray[1]) != 0 || Fits(tray[2]) != 0);
    }

    private ulong Fits(int piece)
    {
        var fits = positions[piece];
        var empty = ~board;
        for (var rest = cells[piece]; rest != 0 && fits != 0; rest &= rest - 1)
        {
            fits &= empty >> BitOperations.TrailingZeroCount(rest);
        }

        return fits;
    }

    private void Reseed(int seed)
    {
        var x = (ulong)(uint)seed;
        var a = SplitMix(ref x);
        var b = SplitMix(ref x);
        (s0, s1, s2, s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    // A uniform integer in [0, span) by multiply and reject; 0 without a draw when span is 0.
    private int Range(int span)
    {
        if (span <= 0)
        {
            return 0;
        }

        var n = (uint)span;
        var m = (ulong)Next() * n;
        if ((uint)m < n)
        {
            var threshold = (0u - n) % n;
            while ((uint)m < threshold)
            {
                m = (ulong)Next() * n;
            }
        }

        return (int)(m >> 32);
    }

    private uint Next()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
