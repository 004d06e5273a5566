using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class PrefsListingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-prefs-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Run()
    {
        var output = new StringWriter();
        var code = DesktopApp.Run(["prefs", "--data-dir", folder], new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true));
        Assert.Equal(0, code);
        return output.ToString();
    }

    [Fact]
    public void Prints_every_entry_as_key_equals_value_sorted_by_key_one_per_line()
    {
        using (var store = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)))
        {
            store.SetInt("best", 1250);
            store.SetString("continuedata", "O1|3,4\nI1|0,0");
            store.SetInt("Zeta", -1);
            store.SetString("a=b", "x=y");
            store.SetString("path", @"C:\games");
            store.SetString("empty", "");
        }
        Assert.Equal(
            "Zeta=-1\n" + "a=b=x=y\n" + "best=1250\n" + @"continuedata=O1|3,4\nI1|0,0" + "\n" + "empty=\n" + @"path=C:\\games" + "\n",
            Run().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_folder_without_a_store_prints_nothing_and_creates_no_store()
    {
        Assert.Equal("", Run());
        Assert.False(File.Exists(Path.Combine(folder, DataFolder.PreferencesFile)));
    }
}
