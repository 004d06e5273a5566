using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// A game record as a replay: a compact binary form with a CRC-32, and that form as one line of base64url
/// text that can be pasted anywhere. The layout of each version is described in the README ("Replays");
/// every version ever written stays readable.
/// </summary>
/// <remarks>
/// Version 1: byte 0 is the version, the last four bytes the CRC-32 (little-endian) of all bytes before
/// them, and between them a bit stream, lowest bit first. Numbers are exponential-Golomb codes; a
/// placement takes about 22 bits, so a 500-move game is about 1.4 KB, 1.9 KB as text.
/// </remarks>
public static class ReplayCodec
{
    /// <summary>The version this program writes.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The longest replay text a reader takes (a game of a few thousand moves is far below it).</summary>
    public const int MaxTextLength = 1 << 20;

    private const int ChecksumLength = 4;

    /// <summary>The binary form of <paramref name="record"/> in the current version.</summary>
    public static byte[] Encode(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bits = new BitWriter();
        var start = record.Start;
        bits.Golomb((ulong)start.RulesVersion, 0);
        var program = Encoding.UTF8.GetBytes(start.ProgramVersion);
        bits.Golomb((ulong)program.Length, 3);
        foreach (var b in program)
        {
            bits.Bits(b, 8);
        }
        bits.Bits(unchecked((uint)start.Seed), 32);
        var p = start.Points;
        foreach (var points in (ReadOnlySpan<long>)[p.Line1, p.Line2, p.Line3, p.Line4, p.Line5, p.Line6, p.Line7])
        {
            bits.SignedGolomb(points, 4);
        }
        var e = start.Exception;
        bits.Bit(e.On);
        bits.SignedGolomb(e.After, 3);
        bits.SignedGolomb(e.Length, 3);
        bits.SignedGolomb(e.EveryGames, 3);
        bits.SignedGolomb(e.GamesEver, 2);
        bits.SignedGolomb(e.GamesSinceStart, 2);
        bits.Bits(start.PieceTable, 32);
        bits.Golomb((ulong)start.Mode, 1);
        bits.Bit(start.DailyDate is not null);
        if (start.DailyDate is { } date)
        {
            bits.Golomb((ulong)date.DayNumber, 19);
        }
        bits.SignedGolomb(start.StartedAt.ToUnixTimeSeconds(), 31);
        bits.SignedGolomb((long)start.StartedAt.Offset.TotalMinutes, 6);
        bits.Golomb((ulong)start.StartScore, 0);

        bits.Golomb((ulong)record.HintsUsed, 0);
        bits.Golomb((ulong)record.Score, 8);
        bits.Golomb((ulong)record.GameTime, 10);
        bits.Bit(record.Finished);
        if (record.Finished)
        {
            bits.SignedGolomb(record.EndedAt.ToUnixTimeSeconds() - start.StartedAt.ToUnixTimeSeconds(), 8);
            bits.SignedGolomb((long)record.EndedAt.Offset.TotalMinutes, 6);
        }

        bits.Golomb((ulong)record.Placements.Count, 6);
        var deal = new DealSlots();
        var time = 0;
        foreach (var placement in record.Placements)
        {
            bits.Choice(deal.IndexOf(placement.Slot), deal.Free);
            deal.Use(placement.Slot);
            bits.Bits((ulong)placement.Piece, 5);
            if (ShapeCatalogue.IsTurned(placement.Piece))
            {
                bits.Bits((ulong)placement.Turn, 2);
            }
            bits.Bits((ulong)placement.Cell, 6);
            bits.Bit(placement.Lines > 0);
            if (placement.Lines > 0)
            {
                bits.Golomb((ulong)(placement.Lines - 1), 1);
            }
            // Game time never runs back; a later placement at an earlier time is written at the same time.
            var delta = Math.Max(0, placement.GameTime - time);
            bits.Golomb((ulong)delta, 4);
            time += delta;
        }

        var body = bits.ToArray();
        var result = new byte[1 + body.Length + ChecksumLength];
        result[0] = CurrentVersion;
        body.CopyTo(result, 1);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(result.Length - ChecksumLength), Crc32.HashToUInt32(result.AsSpan(0, result.Length - ChecksumLength)));
        return result;
    }

    /// <summary>The replay text of <paramref name="record"/>: its binary form in base64url, unpadded.</summary>
    public static string ToText(GameRecord record) => Base64Url(Encode(record));

    /// <summary>Reads a binary replay of any version this program knows.</summary>
    /// <exception cref="ReplayFormatException">It is damaged, changed, of an unknown version, or no replay.</exception>
    public static GameRecord Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 1 + ChecksumLength)
        {
            throw new ReplayFormatException("this is not a replay (it is too short)");
        }
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^ChecksumLength..]);
        if (Crc32.HashToUInt32(data[..^ChecksumLength]) != stored)
        {
            throw new ReplayFormatException("the replay's checksum does not match: it was changed or damaged");
        }
        var version = data[0];
        return version switch
        {
            1 => DecodeVersion1(data[1..^ChecksumLength].ToArray()),
            _ => throw new ReplayFormatException(
                $"the replay is in format version {version}; this program reads versions 1 to {CurrentVersion}"),
        };
    }

    /// <summary>Reads a replay text (exactly as <see cref="ToText"/> writes it: no other character, no padding).</summary>
    /// <exception cref="ReplayFormatException">As <see cref="Decode"/>, or it is not base64url text.</exception>
    public static GameRecord FromText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength)
        {
            throw new ReplayFormatException("this is not a replay (it is far too long)");
        }
        var data = FromBase64Url(text)
            ?? throw new ReplayFormatException("this is not a replay (it holds characters other than base64url)");
        return Decode(data);
    }

    /// <summary>Reads a replay file: the text alone, or the text and one line break.</summary>
    /// <exception cref="ReplayFormatException">The file holds anything else, or its replay cannot be read.</exception>
    public static GameRecord ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxTextLength + 2)
        {
            throw new ReplayFormatException("this is not a replay (the file is far too long)");
        }
        var text = File.ReadAllText(path, Encoding.ASCII);
        if (text.EndsWith("\r\n", StringComparison.Ordinal))
        {
            text = text[..^2];
        }
        else if (text.EndsWith('\n'))
        {
            text = text[..^1];
        }
        return FromText(text);
    }

    /// <summary>Writes <paramref name="record"/>'s replay text and a line break to <paramref name="path"/>.</summary>
    public static void WriteFile(string path, GameRecord record) => File.WriteAllText(path, ToText(record) + "\n", Encoding.ASCII);

    private static GameRecord DecodeVersion1(byte[] body)
    {
        var bits = new BitReader(body);
        var rulesVersion = bits.Int(bits.Golomb(0), "rules version");
        var programLength = bits.Int(bits.Golomb(3), "program version");
        if (programLength > 256)
        {
            throw new ReplayFormatException("the replay's program version is out of range");
        }
        var program = new byte[programLength];
        for (var i = 0; i < program.Length; i++)
        {
            program[i] = (byte)bits.Bits(8);
        }
        var seed = unchecked((int)(uint)bits.Bits(32));
        Span<long> points = stackalloc long[7];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = bits.SignedGolomb(4);
        }
        var on = bits.Bit();
        var after = bits.SignedGolomb(3);
        var length = bits.SignedGolomb(3);
        var every = bits.SignedGolomb(3);
        var gamesEver = Int32(bits.SignedGolomb(2), "game count");
        var gamesSinceStart = Int32(bits.SignedGolomb(2), "game count");
        var table = (uint)bits.Bits(32);
        var mode = bits.Int(bits.Golomb(1), "mode");
        if (!Enum.IsDefined((GameMode)mode))
        {
            throw new ReplayFormatException($"the replay's mode {mode} is not known to this program");
        }
        DateOnly? date = null;
        if (bits.Bit())
        {
            var day = bits.Int(bits.Golomb(19), "date");
            date = day <= DateOnly.MaxValue.DayNumber
                ? DateOnly.FromDayNumber(day)
                : throw new ReplayFormatException("the replay's date is out of range");
        }
        var started = Time(bits.SignedGolomb(31), bits.SignedGolomb(6));
        var startScore = bits.Int(bits.Golomb(0), "start score");
        var start = new RecordStart
        {
            FormatVersion = 1,
            ProgramVersion = Encoding.UTF8.GetString(program),
            RulesVersion = rulesVersion,
            Seed = seed,
            Points = new LinePoints(points[0], points[1], points[2], points[3], points[4], points[5], points[6]),
            Exception = new ExceptionRule(on, after, length, every, gamesEver, gamesSinceStart),
            PieceTable = table,
            Mode = (GameMode)mode,
            DailyDate = date,
            StartedAt = started,
            StartScore = startScore,
        };

        var hints = bits.Int(bits.Golomb(0), "hint count");
        var score = bits.Int(bits.Golomb(8), "score");
        var gameTime = bits.Int(bits.Golomb(10), "game time");
        var finished = bits.Bit();
        var ended = started;
        if (finished)
        {
            ended = Time(started.ToUnixTimeSeconds() + bits.SignedGolomb(8), bits.SignedGolomb(6));
        }

        var count = bits.Int(bits.Golomb(6), "move count");
        // Every placement takes at least 13 bits: a count beyond what is left is a damaged replay, not a
        // reason to reserve memory.
        if (count > bits.Remaining / 13)
        {
            throw new ReplayFormatException("the replay ends too early");
        }
        var placements = new List<RecordedPlacement>(count);
        var deal = new DealSlots();
        var time = 0;
        for (var i = 0; i < count; i++)
        {
            var slot = deal.SlotAt(bits.Choice(deal.Free));
            deal.Use(slot);
            var piece = (Types)bits.Bits(5);
            var turn = ShapeCatalogue.IsTurned(piece) ? (int)bits.Bits(2) : 0;
            var cell = (int)bits.Bits(6);
            var lines = bits.Bit() ? bits.Int(bits.Golomb(1), "line count") + 1 : 0;
            time = bits.Int((ulong)time + bits.Golomb(4), "game time");
            placements.Add(new RecordedPlacement(slot, piece, turn, cell, lines, time));
        }
        // What follows the last placement is the zero padding of the last byte, and nothing more.
        if (bits.Remaining >= 8 || (bits.Remaining > 0 && bits.Bits(bits.Remaining) != 0))
        {
            throw new ReplayFormatException("the replay holds more than a game");
        }
        return GameRecord.Read(start, placements, score, hints, finished, ended, gameTime);
    }

    private static int Int32(long value, string what) =>
        value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new ReplayFormatException($"the replay's {what} is out of range");

    private static DateTimeOffset Time(long unixSeconds, long offsetMinutes)
    {
        if (offsetMinutes is < -14 * 60 or > 14 * 60 || unixSeconds < -62135596800L || unixSeconds > 253402300799L)
        {
            throw new ReplayFormatException("the replay's time is out of range");
        }
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var utc = DateTimeOffset.FromUnixTimeSeconds(unixSeconds);
        var local = utc.UtcDateTime + offset;
        if (local < DateTime.MinValue.AddDays(1) || local > DateTime.MaxValue.AddDays(-1))
        {
            throw new ReplayFormatException("the replay's time is out of range");
        }
        return utc.ToOffset(offset);
    }

    private static string Base64Url(byte[] data) => System.Buffers.Text.Base64Url.EncodeToString(data);

    // Strict: only the base64url alphabet, no padding, and no stray bits in the last character (so one text
    // is the only spelling of its bytes, and a changed character is always a changed byte).
    private static byte[]? FromBase64Url(string text)
    {
        foreach (var c in text)
        {
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
            {
                return null;
            }
        }
        if (text.Length % 4 == 1)
        {
            return null;
        }
        byte[] data;
        try
        {
            data = System.Buffers.Text.Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return null;
        }
        return Base64Url(data) == text ? data : null;
    }

    /// <summary>The trays of the deal in hand, as a replay sees them: a deal is three placements, one from
    /// each tray, so a placement's tray is told among the trays its deal still holds.</summary>
    private struct DealSlots
    {
        private int used;

        public readonly int Free => 3 - System.Numerics.BitOperations.PopCount((uint)used);

        public readonly int IndexOf(int slot)
        {
            if ((used & (1 << slot)) != 0)
            {
                throw new ArgumentException($"tray {slot + 1} is taken twice in one deal");
            }
            var index = 0;
            for (var s = 0; s < slot; s++)
            {
                index += (used & (1 << s)) == 0 ? 1 : 0;
            }
            return index;
        }

        public readonly int SlotAt(int index)
        {
            for (var s = 0; s < 3; s++)
            {
                if ((used & (1 << s)) == 0 && index-- == 0)
                {
                    return s;
                }
            }
            throw new ReplayFormatException("the replay names a tray its deal does not have");
        }

        public void Use(int slot)
        {
            used |= 1 << slot;
            if (used == 7)
            {
                used = 0;
            }
        }
    }
}
