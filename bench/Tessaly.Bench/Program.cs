using BenchmarkDotNet.Running;

namespace Tessaly.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Tessaly.Bench -- --filter '*'</c>
/// (any BenchmarkDotNet option works, e.g. <c>--job short</c>). One verb is not a benchmark:
/// <c>sounds OUTDIR</c> writes every sound clip as a WAV file into OUTDIR.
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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
