using System.Diagnostics;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

/// <summary>The program itself (as <see cref="GameProgram"/> starts it, a published build included) plays whole
/// headless games that end as its own <c>simulate</c> and the rules model end the same seeds.</summary>
public sealed class ProgramGamesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-program-games-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("first-fit", new[] { 1, 2, 3, 8 })]
    [InlineData("strong", new[] { 5 })]
    public void Headless_games_end_as_simulate_and_the_rules_model_end_their_seeds(string bot, int[] seeds)
    {
        var data = Path.Combine(folder, "data");
        // The first game of a new folder is the tutorial, dealt from its own script.
        Assert.Equal(0, Run("--headless", "--autoplay", "--timescale", "8", "--games", "1", "--data-dir", data));

        var played = new List<string>();
        foreach (var seed in seeds)
        {
            Assert.Equal(0, Run("--headless", "--autoplay", "--timescale", "8", "--bot", bot, "--games", "1",
                "--seed", $"{seed}", "--data-dir", data));
            var line = File.ReadLines(Path.Combine(data, DataFolder.DebugLogFile)).Last(l => l.Contains(" game over 1: "));
            played.Add(line[(line.IndexOf(" game over 1: ", StringComparison.Ordinal) + 1)..]);
        }

        var model = new RulesGame(RulesSetup.BuiltIn());
        var kind = bot == "strong" ? BotKind.Strong : BotKind.FirstFit;
        Assert.Equal(seeds.Select(s => model.Play(s, kind)).Select(r => $"game over 1: score {r.Score}, moves {r.Moves}"), played);

        var simulated = new List<string>();
        foreach (var seed in seeds)
        {
            var outFolder = Path.Combine(folder, $"sim-{seed}");
            Assert.Equal(0, Run("simulate", "--games", "1", "--seed-start", $"{seed}", "--bot", bot, "--jobs", "1",
                "--out", outFolder, "--data-dir", data));
            var row = File.ReadAllLines(Path.Combine(outFolder, Tessaly.Sim.SimOutput.GamesFile))[1].Split(',');
            Assert.Equal((bot, $"{seed}"), (row[0], row[1]));
            simulated.Add($"game over 1: score {row[2]}, moves {row[3]}");
        }
        Assert.Equal(played, simulated);
    }

    private static int Run(params string[] args)
    {
        using var process = Process.Start(GameProgram.StartInfo(args))!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        // A safety net for a hung program, not a measure of speed.
        if (!process.WaitForExit(240_000))
        {
            process.Kill();
            Assert.Fail($"tessaly {string.Join(' ', args)} did not finish");
        }
        Assert.True(error.Wait(10_000));
        Assert.True(process.ExitCode == 0, $"tessaly {string.Join(' ', args)} exited with {process.ExitCode}: {error.Result}");
        return process.ExitCode;
    }
}
