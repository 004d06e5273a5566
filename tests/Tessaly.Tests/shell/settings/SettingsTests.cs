
/*
 * Checks how Settings reads and writes the preference store of the current ShellTestGame. The
 * tests compare the getters' results with the raw keys, which shows whether a read also created an
 * entry. Integers in the table and the saved game text store their default on first read, while
 * the move type and time do not.
 */
using Tessaly.App;

namespace Tessaly.Tests.Shell;

public sealed class SettingsTests
{
    /// <summary>
    /// Getters are held as delegates so that they run after the test has created its game. The star
    /// getter takes a number that becomes part of the key: 3 reads "star3".
    /// </summary>
    public static TheoryData<string, int, Func<int>> WrittenBackIntegers => new()
    {
        { "best", 0, Settings.GetBest },
        { "timeplay", 0, Settings.GetTimePlay },
        { "timeplayduration", 0, Settings.GetTimePlayForDuration },
        { "durationavg", 0, Settings.GetDuration_Avg },
        { "sound", 1, Settings.GetSound },
        { "continue", 0, Settings.GetContinue },
        { "level", 1, Settings.GetLevel },
        { "maxlevel", 1, Settings.GetMaxLevel },
        { "music", 1, Settings.GetMusic },
        { "star3", 1, () => Settings.GetStar(3) },
    };

    [Theory]
    [MemberData(nameof(WrittenBackIntegers))]
    public void Absent_integer_is_read_as_its_default_and_written_back(string key, int expected, Func<int> read)
    {
        using var game = new ShellTestGame();
        var prefs = game.Ctx.Prefs;

        Assert.Equal(expected, read());
        Assert.True(prefs.HasKey(key));
        // The fallback -99 matches no expected default, so equality proves the value was stored.
        Assert.Equal(expected, prefs.GetInt(key, -99));

        // A stored value wins over the default.
        prefs.SetInt(key, 42);
        Assert.Equal(42, read());
    }

    [Fact]
    public void Absent_saved_game_is_the_empty_text_written_back()
    {
        using var game = new ShellTestGame();

        Assert.Equal("", Settings.GetContinueData());
        Assert.True(game.Ctx.Prefs.HasKey("continuedata"));

        Settings.SetContinueData("0;1;2");
        Assert.Equal("0;1;2", Settings.GetContinueData());
    }

    [Fact]
    public void Move_type_and_time_read_zero_without_creating_entries()
    {
        using var game = new ShellTestGame();

        Assert.Equal(0, Settings.GetTypeMove());
        Assert.Equal(0, Settings.GetTime());
        Assert.False(game.Ctx.Prefs.HasKey("typemove"));
        Assert.False(game.Ctx.Prefs.HasKey("time"));
    }

    [Fact]
    public void Writes_store_the_value_unchanged_even_below_the_old_one()
    {
        using var game = new ShellTestGame();

        Settings.SetBest(900);
        // The lower score replaces 900, so a caller that wants to keep the highest must compare
        // first.
        Settings.SetBest(15);
        // The value comes first and the number second: this stores 0 under "star12".
        Settings.SetStar(0, 12);

        Assert.Equal(15, Settings.GetBest());
        Assert.Equal(0, game.Ctx.Prefs.GetInt("star12", -1));
    }
}
