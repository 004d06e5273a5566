using BenchmarkDotNet.Running;

namespace Tessaly.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Tessaly.Bench -- --filter '*'</c>
/// (any BenchmarkDotNet option works, e.g. <c>--job short</c>). Some verbs are not benchmarks:
/// <c>sounds OUTDIR</c> writes every sound clip as a WAV file into OUTDIR; <c>art OUTDIR</c> writes every
/// picture, a contact sheet and a mock of the play screen as PNG files into OUTDIR; <c>soak GAMES [TIMESCALE]</c> plays
/// the headless game for GAMES bot games and prints the live heap along the way; <c>sim [GAMES [STRONG]]</c> prints
/// the rules model's games per second on one core and on all cores and the strong bot's time per deal;
/// <c>tune-bot …</c> tunes the strong bot's board judgement and <c>train-bot …</c> learns its board worth
/// tables (see bench/README.md).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sounds")
        {
            if (args.Length != 2)
            {
                Console.Error.WriteLine("usage: sounds OUTDIR");
                return 2;
            }

            SoundExport.WriteAll(args[1], Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "art")
        {
            if (args.Length != 2)
            {
                Console.Error.WriteLine("usage: art OUTDIR");
                return 2;
            }

            ArtPreview.WriteAll(args[1], Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            if (args.Length is < 2 or > 3 || !int.TryParse(args[1], out var games) || games < 1
                || (args.Length == 3 && !int.TryParse(args[2], out _)))
            {
                Console.Error.WriteLine("usage: soak GAMES [TIMESCALE]");
                return 2;
            }
            return Soak.Run(games, args.Length == 3 ? int.Parse(args[2]) : 10, Console.Out);
        }

        if (args.Length == 3 && args[0] == "misplace")
        {
            // For tools/records-check.sh: the replay IN with its middle placement put where its piece does not
            // fit, written to OUT; prints the placement's number.
            Console.WriteLine(Misplace.Write(args[1], args[2]));
            return 0;
        }

        if (args.Length > 0 && args[0] == "sim")
        {
            var games = args.Length > 1 && int.TryParse(args[1], out var g) && g > 0 ? g : 20000;
            var strong = args.Length > 2 && int.TryParse(args[2], out var st) && st > 0 ? st : 10;
            return SimSpeed.Run(games, strong, Console.Out);
        }

        if (args.Length > 0 && args[0] == "tune-bot")
        {
            return TuneBot.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "train-bot")
        {
            return TrainBot.Run(args, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
