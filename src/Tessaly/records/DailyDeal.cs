using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// The day's deal: its seed comes from the calendar date (UTC) alone and it is played with the built-in rule
/// values whatever is served, so every copy of the program deals the same game on one date.
/// </summary>
public static class DailyDeal
{
    /// <summary>The deal's date at <paramref name="now"/>: the UTC calendar date.</summary>
    public static DateOnly DateAt(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    /// <summary>The seed of <paramref name="date"/>'s deal: the CRC-32 of the text "tessaly daily YYYY-MM-DD".</summary>
    public static int Seed(DateOnly date) => unchecked((int)Crc32.HashToUInt32(
        Encoding.ASCII.GetBytes("tessaly daily " + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))));

    /// <summary>How <paramref name="date"/>'s daily game starts when it is started at <paramref name="startedAt"/>:
    /// the built-in line points, and the exception rule as a fresh start's second game ever sees it.</summary>
    public static RecordStart Start(DateOnly date, DateTimeOffset startedAt) => new()
    {
        Seed = Seed(date),
        Points = RulesSetup.BuiltInPoints,
        Exception = RulesSetup.BuiltInException(),
        Mode = GameMode.Daily,
        DailyDate = date,
        StartedAt = startedAt,
    };

    /// <summary>Reads "YYYY-MM-DD"; false for anything else.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
