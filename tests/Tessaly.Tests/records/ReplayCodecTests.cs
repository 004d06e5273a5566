/*
 * Checks the text form of a recorded game: values survive writing and reading, a long game stays
 * short, and damaged text is refused with ReplayFormatException. Most tests go through ToText and
 * FromText; the one for a later format version works on the bytes of Encode and Decode, so that it
 * can mend the checksum after its change. Games come from RecordFixture, where index n of the
 * first-fit list is seed n + 1. A fixed replay text holds later readers to format version 1.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Tests.Records;

public sealed class ReplayCodecTests(RecordFixture games) : IClassFixture<RecordFixture>
{
    [Fact]
    public void A_record_reads_back_as_it_was_written_field_for_field()
    {
        // The values sit at awkward places for a compact encoding: a negative seed, zero and large
        // points, int.MaxValue beside a negative number, and a negative offset with a half hour in
        // it.
        var record = new GameRecord(new RecordStart
        {
            ProgramVersion = "9.8.7+abcdef12",
            Seed = -123456789,
            Points = new LinePoints(0, 1, 95, 1_000_000, 180, 500, 1000),
            Exception = new ExceptionRule(true, 15, 3, 1000, int.MaxValue, -2),
            PieceTable = 0xDEADBEEF,
            Mode = GameMode.Daily,
            DailyDate = new DateOnly(2027, 1, 4),
            StartedAt = new DateTimeOffset(2027, 1, 4, 23, 59, 59, TimeSpan.FromMinutes(-570)),
            StartScore = 7,
        })
        {
            HintsUsed = 4,
        };
        // The first three placements use trays 2, 0 and 1, which completes a deal, so the fourth
        // may take tray 1 again. The last values, 0, 12, 900_000 and 900_001, cover a zero, a
        // large jump and a step of one.
        record.Add(new RecordedPlacement(2, Types.L1, 3, 63, 0, 0), 5);
        record.Add(new RecordedPlacement(0, Types.O0, 0, 0, 2, 12), 55);
        record.Add(new RecordedPlacement(1, Types.New16, 1, 17, 10, 900_000), 2000);
        record.Add(new RecordedPlacement(1, Types.I3, 0, 40, 1, 900_001), 2020);
        // The end is written in another offset than the start: 23:59:59 at -9:30 plus three hours
        // is 14:29:59 at +2:00 on the next day.
        record.Finish(2020, record.Start.StartedAt.AddHours(3).ToOffset(TimeSpan.FromHours(2)), 900_050);

        var back = ReplayCodec.FromText(ReplayCodec.ToText(record));

        // The format version is set to 1 in the expected start because the reader reports the
        // version found in the text.
        Assert.Equal(record.Start with { FormatVersion = 1 }, back.Start);
        Assert.Equal(record.Placements, back.Placements);
        Assert.Equal((2020, 4, true, 900_050), (back.Score, back.HintsUsed, back.Finished, back.GameTime));
        Assert.Equal(record.EndedAt, back.EndedAt);
        // DateTimeOffset equality compares the instant only, so a lost offset would pass the check
        // above. The offsets are therefore compared by themselves.
        Assert.Equal(record.EndedAt.Offset, back.EndedAt.Offset);
        Assert.Equal(record.Start.StartedAt.Offset, back.Start.StartedAt.Offset);
    }

    [Fact]
    public void Every_bot_game_survives_the_text_unchanged()
    {
        foreach (var record in games.FirstFit.Append(games.Long))
        {
            // The start values are not compared here; this test is about long runs of real
            // placements, their times and the final score.
            var back = ReplayCodec.FromText(ReplayCodec.ToText(record));
            Assert.Equal(record.Placements, back.Placements);
            Assert.Equal((record.Score, record.Finished, record.GameTime), (back.Score, back.Finished, back.GameTime));
        }
    }

    [Fact]
    public void A_500_move_game_at_a_persons_pace_is_one_line_under_2_KB()
    {
        // Without this check a game that ended early would meet the size limit and prove nothing.
        Assert.Equal(500, games.Long.Moves);
        var text = ReplayCodec.ToText(games.Long);
        Assert.True(text.Length < 2048, $"{text.Length} characters");
        Assert.DoesNotContain('\n', text);
        // These characters need no escaping in a web address, and the pattern also rules out
        // padding and spaces.
        Assert.Matches("^[A-Za-z0-9_-]+$", text);
    }

    [Fact]
    public void Any_one_changed_character_is_refused()
    {
        var text = ReplayCodec.ToText(games.FirstFit[6]);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Each position is tried in turn. 'A' becomes 'B', and '_' at index 63 wraps round to 'A',
        // so the changed text still uses only allowed characters.
        for (var i = 0; i < text.Length; i++)
        {
            // The next letter of the alphabet: a change of the lowest bits, the hardest for a checksum to miss.
            var changed = text[..i] + alphabet[(alphabet.IndexOf(text[i]) + 1) % 64] + text[(i + 1)..];
            Assert.Throws<ReplayFormatException>(() => ReplayCodec.FromText(changed));
        }
    }

    [Theory]
    [InlineData("cut", "ends too early|checksum|not a replay")]
    [InlineData("longer", "checksum|not a replay")]
    [InlineData("padded", "not a replay")]
    [InlineData("space", "not a replay")]
    [InlineData("empty", "not a replay")]
    [InlineData("other", "checksum")]
    public void Text_that_is_not_exactly_a_replay_is_refused_in_one_line(string kind, string says)
    {
        var text = ReplayCodec.ToText(games.FirstFit[0]);
        // "longer" and the last case keep to the allowed alphabet, so they can get as far as the
        // checksum. "padded" and "space" add characters outside it and must be refused as not a
        // replay at all.
        var bad = kind switch
        {
            "cut" => text[..^3],
            "longer" => text + "AAAA",
            "padded" => text + "==",
            "space" => text + " ",
            "empty" => "",
            _ => "SGVsbG8sIHdvcmxkIQ",
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.FromText(bad));
        // The expected text is a regular expression whose bars separate acceptable messages, since
        // a cut text may fail at more than one stage.
        Assert.Matches(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_later_format_version_is_refused_naming_it()
    {
        var data = ReplayCodec.Encode(games.FirstFit[0]);
        // The first byte carries the format version. The last four bytes are a little-endian
        // CRC-32 of all the bytes before them, and it must be worked out again after the change,
        // or the refusal would be for the checksum and not for the version.
        data[0] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(data.Length - 4), Crc32.HashToUInt32(data.AsSpan(0, data.Length - 4)));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Decode(data));
        Assert.Contains("format version 2", e.Message);
    }

    // A replay written by the first version of the format, kept as it was written: every later reader must
    // read it to the same game (and it still verifies).
    private const string Version1Replay =
        "AdoYFxgXmAMAAAAdAzRAAOgB_gB-gOxOzKPLOi6quTXS6VhjY9hBxwMZsJAiayFYWIwFFFYwtqwli1TZCoJlDFjKhLVqthwMS2KzAGAJnSWAVkK1pNwtrNUKtQV6fhklVkGwkI0tKdIaBhaJsQUI1vLfAgZLIKxhYiEfX4JgnY0tC8CScraCYAmEhYVZQbIcXQsALDK4RYZsqepWwrAME0tksab0FqJoAcdWAbCa1lZAWA4jrM8";

    [Fact]
    public void A_version_1_replay_still_reads_and_verifies()
    {
        // The text is a constant and not written by today's encoder, so a change made to writer
        // and reader together still fails here.
        var record = ReplayCodec.FromText(Version1Replay);
        Assert.Equal(1, record.Start.FormatVersion);
        Assert.Equal(1, record.Start.RulesVersion);
        Assert.Equal((7, "1.0.0", 454, 56, true), (record.Start.Seed, record.Start.ProgramVersion, record.Score, record.Moves, record.Finished));
        Assert.Equal(RecordFixture.Start, record.Start.StartedAt);
        // Verifying replays the game as well, so a change to the dealing, the pieces or the
        // scoring that keeps rules version 1 can also break this test.
        var outcome = RecordVerifier.Verify(record);
        Assert.True(outcome.Holds, outcome.Message);
        Assert.Equal((record.Score, record.Moves), (outcome.Score, outcome.Moves));
    }
}
