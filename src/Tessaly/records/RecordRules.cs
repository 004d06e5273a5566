using System.Buffers.Binary;
using System.IO.Hashing;
using System.Reflection;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// What a record must agree on with this program to replay: the version of the rules model's flow and the
/// piece table's identity. The rule values themselves travel in the record.
/// </summary>
public static class RecordRules
{
    /// <summary>
    /// The rules model's flow as this program plays it: the deal (three shapes by the level's weights or the
    /// exception set, then their turns, redrawn until playable), the clearing and the points. Raise it when a
    /// change would deal or score a recorded game otherwise; records of another version are refused.
    /// </summary>
    public const int Version = 1;

    private static readonly Lazy<uint> builtInTable = new(() => TableIdentity(PattemTableLoader.LoadEmbedded()));

    /// <summary>The identity of the shipped piece table.</summary>
    public static uint BuiltInTable => builtInTable.Value;

    /// <summary>This program's version as it names itself (its build's commit cut to eight digits).</summary>
    public static string ProgramVersion { get; } = ReadProgramVersion();

    /// <summary>
    /// A CRC-32 of what the table decides: each shape's type and cells in the table's order, then each
    /// level's score and weights. Two tables with the same identity deal the same pieces.
    /// </summary>
    public static uint TableIdentity(PattemTableObj table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var crc = new Crc32();
        var word = new byte[4];
        void Add(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, value);
            crc.Append(word);
        }

        Add(table.listPattemsInfor.Length);
        foreach (var shape in table.listPattemsInfor)
        {
            Add((int)shape.type);
            var cells = 0;
            for (var k = 0; k < shape.grid.Length && k < 32; k++)
            {
                cells |= shape.grid[k] ? 1 << k : 0;
            }
            Add(cells);
        }
        Add(table.levelData.Length);
        foreach (var level in table.levelData)
        {
            Add(level.Score);
            Add(level.weight.Length);
            foreach (var w in level.weight)
            {
                Add(w);
            }
        }
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>
    /// The rules a record's game was played by, or null with <paramref name="refusal"/> saying in one line why
    /// this program cannot replay it (another rules version, another piece table).
    /// </summary>
    public static RulesSetup? SetupFor(RecordStart start, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (start.RulesVersion != Version)
        {
            refusal = $"the game was played by rules version {start.RulesVersion} (program {start.ProgramVersion}); "
                + $"this program plays rules version {Version}";
            return null;
        }
        if (start.PieceTable != BuiltInTable)
        {
            refusal = $"the game was dealt from piece table {start.PieceTable:x8} (program {start.ProgramVersion}); "
                + $"this program has piece table {BuiltInTable:x8}";
            return null;
        }
        refusal = "";
        return new RulesSetup(PattemTableLoader.LoadEmbedded(), start.Points, start.Exception);
    }

    private static string ReadProgramVersion()
    {
        var assembly = typeof(RecordRules).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 9)
        {
            version = version[..(plus + 9)];
        }
        return version.Length > 40 ? version[..40] : version;
    }
}
