/*
 * Holds the preference stores to one shared contract and checks where the data folder is placed.
 * The first two theories run once per store kind: `Stores` supplies a name, `Open` turns it into a
 * store, and `Close` releases it in a finally block. The SQLite-backed kinds write into a
 * temporary folder owned by the test instance, so a store has to be closed before `Dispose`
 * deletes that folder. The other tests open the SQLite store directly or hand `DataFolder` its
 * inputs as arguments.
 */
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with an empty
    /// folder and cannot see another case's database.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Stores => ["memory", "sqlite", "guarded"];

    /// <summary>
    /// "sqlite" has no arm of its own and lands in the last one, as would a misspelt name. A kind
    /// added to `Stores` therefore needs an arm here, or the SQLite store is just tested again.
    /// </summary>
    private IPreferenceStore Open(string kind) => kind switch
    {
        "memory" => new MemoryPreferenceStore(),
        "guarded" => new GuardedPreferenceStore(new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)), new MemoryDebugLog()),
        _ => new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)),
    };

    private static void Close(IPreferenceStore store) => (store as IDisposable)?.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_round_trip_with_types_kept_apart(string kind)
    {
        var store = Open(kind);
        try
        {
            Assert.False(store.HasKey("best"));
            Assert.Equal(7, store.GetInt("best", 7));
            Assert.Equal("none", store.GetString("best", "none"));

            store.SetInt("best", int.MinValue);
            store.SetInt("best", int.MaxValue);
            // An empty text is still an entry: the key must exist, and reading it must give ""
            // instead of the caller's default.
            store.SetString("continuedata", "");
            // The quote and semicolon in the key would break a statement built by joining strings;
            // the value adds non-ASCII letters, quotes and a newline.
            store.SetString("it's; DROP TABLE preferences; --", "Điểm \"quoted\"\n");

            Assert.True(store.HasKey("best"));
            Assert.Equal(int.MaxValue, store.GetInt("best"));
            Assert.True(store.HasKey("continuedata"));
            Assert.Equal("", store.GetString("continuedata", "absent"));
            Assert.Equal("Điểm \"quoted\"\n", store.GetString("it's; DROP TABLE preferences; --"));

            // An integer entry read as text (and the reverse) gives the default.
            Assert.Equal("dflt", store.GetString("best", "dflt"));
            Assert.Equal(-1, store.GetInt("continuedata", -1));

            // Writing the other type replaces the entry.
            store.SetString("best", "12");
            // The text "12" is not parsed as a number, so the result is the default, 0.
            Assert.Equal(0, store.GetInt("best"));
            Assert.Equal("12", store.GetString("best"));

            store.DeleteKey("best");
            // Deleting an absent key must do nothing; an exception would fail the test here.
            store.DeleteKey("never-set");
            Assert.False(store.HasKey("best"));
        }
        finally
        {
            Close(store);
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void All_lists_every_entry_as_text_in_ordinal_key_order(string kind)
    {
        var store = Open(kind);
        try
        {
            // Ordinal order compares character codes: 'B' (66) precedes 'a' (97), and "star10"
            // precedes "star2" because '1' is below '2'. The entries are written in a different
            // order, so insertion order cannot pass.
            store.SetInt("b", -5);
            store.SetString("B", "upper");
            store.SetString("a", "x");
            store.SetInt("star10", 1);
            store.SetInt("star2", 3);

            Assert.Equal(
                [
                    KeyValuePair.Create("B", "upper"),
                    KeyValuePair.Create("a", "x"),
                    KeyValuePair.Create("b", "-5"),
                    KeyValuePair.Create("star10", "1"),
                    KeyValuePair.Create("star2", "3"),
                ],
                store.All());
        }
        finally
        {
            Close(store);
        }
    }

    [Fact]
    public void Sqlite_store_keeps_writes_across_reopen_and_shares_the_file_with_a_second_opener()
    {
        var path = Path.Combine(folder, DataFolder.PreferencesFile);
        // Both stores are closed when this block ends, so the values read afterwards must come
        // from the file.
        using (var first = new SqlitePreferenceStore(path))
        {
            first.SetInt("timeplay", 3);
            first.SetString("FIRST_TIME_STAMP_KEY", "638000000000000000");

            // A second opener (another process in real life) sees each write at once, and its writes are seen back.
            using var second = new SqlitePreferenceStore(path);
            Assert.Equal(3, second.GetInt("timeplay"));
            second.SetInt("timeplay", 4);
            Assert.Equal(4, first.GetInt("timeplay"));
        }

        using var reopened = new SqlitePreferenceStore(path);
        Assert.Equal(4, reopened.GetInt("timeplay"));
        Assert.Equal("638000000000000000", reopened.GetString("FIRST_TIME_STAMP_KEY"));
    }

    [Theory]
    [InlineData("/custom/dir", "/xdg", "/custom/dir")]
    [InlineData(null, "/xdg", "/xdg/tessaly")]
    [InlineData("", "/xdg", "/xdg/tessaly")]
    [InlineData(null, "relative/xdg", "/home/player/.local/share/tessaly")]
    [InlineData(null, null, "/home/player/.local/share/tessaly")]
    public void Data_folder_prefers_the_override_then_xdg_then_home(
        string? overrideDir, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = "/home/player",
        };
        Assert.Equal(
            Path.GetFullPath(expected),
            Path.GetFullPath(DataFolder.Locate(overrideDir, name => environment.GetValueOrDefault(name), windows: false)));
    }

    [Fact]
    public void Data_folder_on_windows_lives_under_appdata()
    {
        // Each variable other than APPDATA answers "/ignored", so using the wrong one would show
        // in the path.
        var located = DataFolder.Locate(null, name => name == "APPDATA" ? "/appdata" : "/ignored", windows: true);
        Assert.Equal(Path.Combine("/appdata", "Tessaly"), located);
    }

    [Fact]
    public void Resolving_the_data_folder_creates_it()
    {
        // The parent "nested" is missing too, so the whole chain of folders has to be created.
        var target = Path.Combine(folder, "nested", "data");
        Assert.Equal(target, DataFolder.Resolve(target));
        Assert.True(Directory.Exists(target));
    }
}
