using System.Diagnostics;
using SkiaSharp;
using Tessaly.Sim;
using Tessaly.Tests.Desktop;

namespace Tessaly.Tests.Sim;

public class SimPlotFaceTests
{
    // On a machine where no system font can be found (as under Wine, or a bare container), the plots still
    // carry their text: it is set in the game's own display face. The program runs with the system's font
    // folder hidden behind an empty one, in a mount namespace of its own.
    [Fact]
    public async Task Plots_have_their_text_on_a_machine_without_fonts()
    {
        if (GameProgram.Unavailable is { } why)
        {
            Assert.Skip(why);
        }

        using var root = new SimCli.TempRoot();
        Directory.CreateDirectory(root["no-fonts"]);
        if (await Start("unshare", ["-m", "sh", "-c", $"mount --bind '{root["no-fonts"]}' /usr/share/fonts"]) is not (0, _))
        {
            Assert.Skip("no mount namespace can be made here (unshare -m needs root): the system's fonts cannot be hidden");
        }

        var program = GameProgram.StartInfo(["simulate", "--games", "30", "--jobs", "2", "--out", root["out"]]);
        var (status, error) = await Start("unshare", ["-m", "sh", "-c", $"mount --bind '{root["no-fonts"]}' /usr/share/fonts && exec \"$@\"", "sh", program.FileName, .. program.ArgumentList]);
        Assert.True(status == 0, error);

        // The title's letters are the dark pixels at the top; a plot without text has its frame there instead,
        // a row dark from end to end, which is not counted.
        using var bitmap = SKBitmap.Decode(Path.Combine(root["out"], SimOutput.SurvivalPlot));
        var ink = 0;
        for (var y = 5; y < 35; y++)
        {
            var row = 0;
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                row += c.Red + c.Green + c.Blue < 300 ? 1 : 0;
            }

            ink += row < bitmap.Width / 2 ? row : 0;
        }

        Assert.True(ink > 300, $"the title has {ink} dark pixels");
    }

    private static async Task<(int status, string error)> Start(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info)!;
            var error = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            await process.WaitForExitAsync(TestContext.Current.CancellationToken);
            return (process.ExitCode, await error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
