
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class NTupleJudgeTests
{
    private static ulong Where(Func<int, int, bool> filled)
    {
        var board = 0UL;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (filled(r, c))
                {
                    board |= 1UL << ((r * 8) + c);
                }
            }
        }

        return board;
    }

    private static bool At(ulong board, int r, int c) => (board & (1UL << ((r * 8) + c))) != 0;

    // Tables with an uneven worth in every entry a few random boards read.
    private static NTupleJudge Trained(int seed)
    {
        var judge = new NTupleJudge(NTupleJudge.StandardTuples());
        var random = new Random(seed);
        for (var i = 0; i < 300; i++)
        {
            judge.Learn((ulong)random.NextInt64() & (ulong)random.NextInt64(), (random.NextDouble() * 200) - 100);
        }

        return judge;
    }

    [Fact]
    public void Mirror_and_transpose_move_every_cell_where_they_should()
    {
        var random = new Random(3);
        for (var n = 0; n < 20; n++)
        {
            var board = (ulong)random.NextInt64() ^ ((ulong)random.NextInt64() << 1);
            var mirror = NTupleJudge.Mirror(board);
            var transpose = NTupleJudge.Transpose(board);
            for (var r = 0; r < 8; r++)
            {
                for (var c = 0; c < 8; c++)
                {
                    Assert.Equal(At(board, r, c), At(mirror, r, 7 - c));
                    Assert.Equal(At(board, r, c), At(transpose, c, r));
                }
            }
        }
    }

    [Fact]
    public void A_board_is_worth_the_same_under_each_of_its_eight_symmetries()
    {
        var judge = Trained(11);
        // An L of filled cells and a stray one: no symmetry of the board maps it onto itself.
        var board = Where((r, c) => (r == 0 && c < 5) || (c == 0 && r < 3) || (r == 5 && c == 6));
        var worth = judge.Evaluate(board);
        Assert.NotEqual(0, worth);
        var images = new List<ulong>();
        foreach (var b in new[] { board, NTupleJudge.Transpose(board) })
        {
            var upside = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(b);
            images.AddRange([b, NTupleJudge.Mirror(b), upside, NTupleJudge.Mirror(upside)]);
        }

        Assert.Equal(8, images.Distinct().Count());
        foreach (var image in images)
        {
            Assert.Equal(worth, judge.Evaluate(image), 3);
        }

        // A board the symmetries do not reach is worth something else.
        Assert.NotEqual(worth, judge.Evaluate(board | 1UL << 63), 3);
    }

    // The empty board reads each entry eight times (all its symmetries are itself); the other no twice alike.
    [Theory]
    [InlineData(0UL, 40.0)]
    [InlineData(0x00FF_0000_1234_8001UL, -25.0)]
    public void Learning_steps_bring_the_worth_of_a_board_to_the_target(ulong board, double target)
    {
        var judge = Trained(5);
        var first = judge.Evaluate(board);
        judge.Learn(board, 0.1 * (target - first));
        var moved = judge.Evaluate(board) - first;
        Assert.True(Math.Sign(moved) == Math.Sign(target - first) && Math.Abs(moved) >= Math.Abs(0.1 * (target - first)) - 1e-3,
            $"one step moved the worth by {moved}, from {first} towards {target}");
        for (var i = 0; i < 200; i++)
        {
            judge.Learn(board, 0.1 * (target - judge.Evaluate(board)));
        }

        Assert.Equal(target, judge.Evaluate(board), 2);
    }

    [Fact]
    public void Saved_tables_read_back_with_the_same_worths_and_a_foreign_file_is_refused()
    {
        var judge = Trained(7);
        using var file = new MemoryStream();
        judge.Save(file);
        file.Position = 0;
        var back = NTupleJudge.Load(file);
        Assert.Equal(judge.Tuples.ToArray(), back.Tuples.ToArray());
        var random = new Random(1);
        for (var i = 0; i < 50; i++)
        {
            var board = (ulong)random.NextInt64();
            Assert.Equal(judge.Evaluate(board), back.Evaluate(board));
        }

        Assert.Throws<InvalidDataException>(() => NTupleJudge.Load(new MemoryStream(new byte[64])));
    }

    [Fact]
    public void The_shipped_tables_load_and_rate_an_open_board_above_a_strewn_one()
    {
        var judge = NTupleJudge.Shipped;
        Assert.Same(judge, NTupleJudge.Shipped);
        Assert.True(judge.Tuples.Length > 0);
        // An open 5 × 5 corner in a board filled around it, and a third of the board in diagonal stripes.
        var open = Where((r, c) => (r >= 5 || c >= 5) && r != c);
        var strewn = Where((r, c) => (r + c) % 3 == 2);
        Assert.True(judge.Evaluate(0) > judge.Evaluate(open), "the empty board is worth most");
        Assert.True(judge.Evaluate(open) > judge.Evaluate(strewn), $"open {judge.Evaluate(open)}, strewn {judge.Evaluate(strewn)}");
    }

    // Worths of the shipped tables, as the train-bot run that wrote them left them: a change of the file or
    // of the way a board is read shows here.
    [Theory]
    [InlineData(0UL, 180.479)]
    [InlineData(0x0000_0000_0000_007FUL, 178.938)]
    [InlineData(0x8142_2418_1824_4281UL, 76.104)]
    [InlineData(0x0F0F_0F0F_0000_0000UL, 178.672)]
    public void The_shipped_tables_give_the_worths_they_were_written_with(ulong board, double worth)
    {
        Assert.Equal(worth, NTupleJudge.Shipped.Evaluate(board), 0.002);
    }
}
