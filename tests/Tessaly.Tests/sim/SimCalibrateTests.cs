/*
 * Checks that the calibrate command finds the bot whose games lie closest to a set of recorded
 * player games. The first test fills a history store with the first-fit bot's own games, runs the
 * command through SimCli and reads back its message, its JSON and its report. The second writes
 * analytics lines by hand, reads them with SimCalibrate.ReadPlayers, and then has the command
 * refuse a folder with no player data.
 */
using System.Text.Json;
using Tessaly.Board.Rules;
using Tessaly.Records;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimCalibrateTests
{
    [Fact]
    public void Players_who_play_like_the_first_fit_bot_are_found_closest_to_it()
    {
        using var root = new SimCli.TempRoot();
        var folder = root["player"];
        Directory.CreateDirectory(folder);
        // The store is closed at the end of this block, before the command opens the same folder.
        using (var store = HistoryStore.Open(Path.Combine(folder, HistoryStore.FileName), _ => { }, DateTimeOffset.UnixEpoch))
        {
            // Seeds 5001 to 5200 give 200 games. The relaxed game added after them is the 201st in
            // the store, so the 200 asserted below also shows that it was left out.
            for (var seed = 5001; seed <= 5200; seed++)
            {
                store.Add(BotRecorder.Play(new RecordStart { Seed = seed, Mode = GameMode.Normal }, BotKind.FirstFit), setBest: false);
            }

            // A game played with undo says nothing of how players fare without it.
            store.Add(BotRecorder.Play(new RecordStart { Seed = 1, Mode = GameMode.Relaxed }, BotKind.FirstFit), setBest: false);
        }

        var error = new StringWriter();
        var output = new StringWriter();
        Assert.True(SimCli.Run(output, error, "calibrate", "--from", folder, "--games", "60", "--max-moves", "40", "--out", root["out"]) == 0, error.ToString());
        Assert.Contains("200 player games from 1 folder; closest bot: first-fit", output.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(root["out"], SimCalibrate.CalibrateFile)));
        var c = json.RootElement;
        Assert.Equal(("history", 200, "first-fit"), (c.GetProperty("player_source").GetString(), c.GetProperty("player_games").GetInt32(), c.GetProperty("closest").GetString()));
        var bots = c.GetProperty("bots").EnumerateArray().ToDictionary(b => b.GetProperty("bot").GetString()!, b => b);
        Assert.True(bots["first-fit"].GetProperty("ks_distance").GetDouble() < 0.2);
        Assert.True(bots["first-fit"].GetProperty("ks_distance_moves").GetDouble() < 0.2);
        // A small distance to first-fit alone would prove little if it were small for both bots,
        // so strong must lie at least 0.3 further off.
        Assert.True(bots["strong"].GetProperty("ks_distance").GetDouble() > bots["first-fit"].GetProperty("ks_distance").GetDouble() + 0.3, c.ToString());
        Assert.True(File.Exists(Path.Combine(root["out"], SimCalibrate.SurvivalPlot)));
        Assert.Contains("closest to the first-fit bot", File.ReadAllText(Path.Combine(root["out"], SimOutput.ReportFile)));
    }

    [Fact]
    public void Without_a_history_the_final_scores_of_the_analytics_lines_are_read()
    {
        using var root = new SimCli.TempRoot();
        var folder = root["player"];
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, "analytics.jsonl"),
        [
            "{\"time\":\"t\",\"name\":\"post_score\",\"params\":{\"score\":120}}",
            "{\"time\":\"t\",\"name\":\"post_score\",\"params\":{\"score_avg\":120}}",
            "{\"time\":\"t\",\"name\":\"post_score\",\"params\":{\"score\":-4}}",
            "{\"time\":\"t\",\"name\":\"post_score\",\"params\":{\"score\":\"12\"}}",
            "{\"time\":\"t\",\"name\":\"game_over\",\"params\":{\"score\":9}}",
            "{\"time\":\"t\",\"name\":\"post_score\",\"par",
            "[\"post_score\"]",
            "{\"time\":\"t\",\"name\":\"post_score\",\"params\":{\"score\":340}}",
        ]);
        // Of the eight lines the first and the last count, giving 120 and 340. The others have no
        // score, a negative one, one written as text, another event name, a cut-off end or an
        // array at the root. The second value is null because these lines carry no move count.
        Assert.Equal([new PlayerGame(120, null), new PlayerGame(340, null)], SimCalibrate.ReadPlayers([folder]));

        var error = new StringWriter();
        Directory.CreateDirectory(root["empty"]);
        // The first folder is readable, so the empty one alone brings the refusal, which must come
        // before the output folder is made.
        Assert.Equal(SimCommand.UsageError, SimCli.Run(error, "calibrate", "--from", folder, root["empty"], "--out", root["out"]));
        Assert.Contains($"'{root["empty"]}' has neither history.db nor analytics.jsonl", error.ToString());
        Assert.False(Directory.Exists(root["out"]));
    }
}
