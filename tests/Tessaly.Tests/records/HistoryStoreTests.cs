/*
 * Checks the SQLite file that keeps finished games: what is stored and read back, which games are
 * dropped, what happens to a file that cannot be used, and how large it grows. Each test works in
 * a temporary folder of its own, deleted by Dispose, while the played games come from a fixture
 * shared by the class. Open gives a store that writes and passes its complaints to the reports
 * list; OpenForReading gives a reader. Stores are closed before the file is read or measured as a
 * file.
 */
using Microsoft.Data.Sqlite;
using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Tests.Records;

public sealed class HistoryStoreTests(RecordFixture games) : IClassFixture<RecordFixture>, IDisposable
{
    /// <summary>
    /// A fixed time, because it becomes part of the name of a file set aside.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 4, 10, 0, 0, TimeSpan.Zero);
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-history-").FullName;
    private readonly List<string> reports = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name = HistoryStore.FileName) => Path.Combine(folder, name);

    private HistoryStore Open() => HistoryStore.Open(PathOf(), reports.Add, Now);

    [Fact]
    public void A_finished_game_is_kept_with_its_summary_and_its_record()
    {
        // The fixture's records are shared between tests, so the hints are set on a copy.
        var record = games.FirstFit[4].Copy();
        record.HintsUsed = 2;
        long id;
        // Closed before reading, so what the reader finds has come from the file and not from the
        // store's memory.
        using (var store = Open())
        {
            id = store.Add(record, setBest: true);
        }
        using var reader = HistoryStore.OpenForReading(PathOf());
        var summary = Assert.Single(reader.Summaries());
        Assert.Equivalent(summary, reader.Summary(id), strict: true);
        Assert.Equal((id, GameMode.Normal, record.Start.Seed, record.Score, record.Moves, 2, true),
            (summary.Id, summary.Mode, summary.Seed, summary.Score, summary.Moves, summary.HintsUsed, summary.SetBest));
        Assert.Equal(GameSummary.CountLines(record), summary.LineCounts);
        // The counts are of placements that cleared something, not of lines: one that clears three
        // lines adds 1, not 3.
        Assert.Equal(record.Placements.Sum(p => p.Lines > 0 ? 1 : 0), summary.LineCounts.Sum());
        Assert.Equal(record.Start.StartedAt, summary.Started);
        Assert.Equal(record.EndedAt, summary.Ended);
        Assert.Equal(record.GameTime, summary.GameTime);
        var back = reader.Record(id)!;
        Assert.Equal(record.Placements, back.Placements);
        Assert.True(RecordVerifier.Verify(back).Holds);
        Assert.Null(reader.Record(id + 1));
        Assert.Empty(reports);
    }

    [Fact]
    public void The_newest_games_are_kept_and_so_are_bests_and_dailies_the_oldest_others_go_first()
    {
        using var store = Open();
        store.Keep = 5;
        var normal = games.FirstFit[0];
        var daily = BotRecorder.Play(DailyDeal.Start(new DateOnly(2027, 1, 1), RecordFixture.Start), BotKind.FirstFit);
        // Games 1 … 12: game 2 set a best, game 3 was a daily game.
        for (var n = 1; n <= 12; n++)
        {
            store.Add(n == 3 ? daily : normal, setBest: n == 2);
        }
        // Games 8 to 12 are the newest five. Games 2 and 3 stay on top of these for their best and
        // their daily date, so 1, 4, 5, 6 and 7 go, which makes five dropped.
        Assert.Equal([2L, 3, 8, 9, 10, 11, 12], store.Summaries().Select(s => s.Id));
        Assert.Equal(5, store.DroppedGames);
        Assert.Equal(GameMode.Daily, store.Summary(3)!.Mode);
        Assert.Equal(new DateOnly(2027, 1, 1), store.Summary(3)!.DailyDate);
    }

    public static TheoryData<string> Unusable => new() { "text", "foreign", "cut", "later" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_damaged_or_foreign_file_is_reported_in_one_line_set_aside_and_a_new_one_started(string kind)
    {
        byte[] original;
        switch (kind)
        {
            case "text":
                File.WriteAllText(PathOf(), "these are not the games you are looking for\n");
                break;
            case "foreign":
                // Without pooling, closing the connection lets go of the file, which is read and
                // set aside further down.
                using (var other = new SqliteConnection($"Data Source={PathOf()};Pooling=False"))
                {
                    other.Open();
                    using var c = other.CreateCommand();
                    // A sound SQLite file with a table of the same name but other columns: it must
                    // be told from a history by more than the table's name.
                    c.CommandText = "CREATE TABLE games (id INTEGER PRIMARY KEY, score INTEGER); INSERT INTO games VALUES (1, 99);";
                    c.ExecuteNonQuery();
                }
                break;
            case "cut":
                using (var store = Open())
                {
                    for (var i = 0; i < 40; i++)
                    {
                        store.Add(games.FirstFit[i], false);
                    }
                }
                // The file cut to its first pages: the header promises pages that are not there.
                var bytes = File.ReadAllBytes(PathOf());
                File.WriteAllBytes(PathOf(), bytes[..(bytes.Length / 2)]);
                break;
            default:
                using (var store = Open())
                {
                    store.Add(games.FirstFit[0], false);
                }
                using (var later = new SqliteConnection($"Data Source={PathOf()};Pooling=False"))
                {
                    later.Open();
                    using var c = later.CreateCommand();
                    // A proper history with a version number this program does not know; it counts
                    // as foreign, not as damaged.
                    c.CommandText = "PRAGMA user_version = 9;";
                    c.ExecuteNonQuery();
                }
                break;
        }
        // Taken before any opening, to prove below that the file set aside is the same byte for
        // byte.
        original = File.ReadAllBytes(PathOf());
        // Making the file may itself have used a store, so the list is emptied and holds what the
        // opening below reports.
        reports.Clear();

        // A reader refuses the file and leaves it where it is; setting it aside is left to the
        // opening for writing.
        Assert.Throws<HistoryUnreadableException>(() => HistoryStore.OpenForReading(PathOf()).Dispose());
        using (var store = Open())
        {
            Assert.Empty(store.Summaries());
            store.Add(games.FirstFit[1], false);
        }
        var report = Assert.Single(reports);
        Assert.DoesNotContain('\n', report);
        // The end of the name is Now written as date and time, and the star stands for the word
        // that says what was wrong.
        var aside = Assert.Single(Directory.GetFiles(folder, HistoryStore.FileName + ".*-20270104-100000"));
        Assert.Contains(Path.GetFileName(aside), report);
        Assert.StartsWith($"the game history {PathOf()} ", report);
        // Text and a cut file count as damaged, another program's tables and a later version as
        // foreign.
        Assert.Contains(kind is "foreign" ? "foreign" : kind is "later" ? "foreign" : "damaged", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        using var reader = HistoryStore.OpenForReading(PathOf());
        // The new file holds the one game added after the opening and nothing of the old content.
        Assert.Single(reader.Summaries());
    }

    [Fact]
    public void An_empty_file_is_started_as_a_new_history_without_a_report()
    {
        // A file of no bytes holds nothing to lose, so it is used as it is and not set aside.
        File.WriteAllBytes(PathOf(), []);
        using (var store = Open())
        {
            store.Add(games.FirstFit[0], false);
        }
        Assert.Empty(reports);
        // SQLite may leave its -wal and -shm files beside the database; apart from these there
        // must be one file, so none was set aside.
        Assert.Single(Directory.GetFiles(folder, HistoryStore.FileName + "*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void Ten_thousand_games_of_500_placements_take_at_most_20_MB()
    {
        using (var store = Open())
        {
            for (var i = 0; i < HistoryStore.KeptGames; i++)
            {
                store.Add(games.Long, setBest: false);
            }
        }
        // Closes the pooled connections, so that the files are measured with nothing holding them
        // open.
        SqliteConnection.ClearAllPools();
        // The pattern takes in SQLite's side files, so data not yet moved into the main file count
        // as well.
        var size = new DirectoryInfo(folder).GetFiles(HistoryStore.FileName + "*").Sum(f => f.Length);
        Assert.True(size <= 20L * 1024 * 1024, $"{size} bytes");
    }
}
