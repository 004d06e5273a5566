/*
 * Guards the simulator's output byte for byte: it repeats six small runs, hashes the files they
 * write and compares the hashes with a recorded list. Runs gives the command lines, Expected the
 * file names and hashes in the same order. The temporary path of the configuration is replaced
 * before hashing, since it changes from one test run to the next. SameDrawing first draws a known
 * histogram to tell whether this machine's pictures can be compared at all; if not, pictures and
 * pages are checked by name alone.
 */
using System.Security.Cryptography;
using System.Text;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimFilesTests
{
    // The files of six small runs as the simulator wrote them when it kept every game until the end (SHA-256).
    // Streaming the rows and adding the figures up game by game must leave every byte as it was.
    private static readonly (string run, string[] args)[] Runs =
    [
        ("run-ff", ["--games", "240", "--seed-start", "5"]),
        ("run-capped", ["--games", "150", "--seed-start", "1000", "--max-moves", "30"]),
        ("run-strong", ["--bot", "strong", "--games", "4", "--max-moves", "40", "--jobs", "2"]),
        ("cmp-config", ["compare", "--b", "{half}", "--games", "120", "--bootstrap", "300", "--max-moves", "60"]),
        ("cmp-strong", ["compare", "--b", "strong", "--games", "6", "--max-moves", "20", "--bootstrap", "200"]),
        ("sweep", ["sweep", "--set", "score_line_3=40..120:40", "--games", "50", "--seed-start", "11"]),
    ];

    /// <summary>
    /// Each line is a run, a file name and a lower-case SHA-256, parted by single spaces. Lines
    /// follow the order of Runs, then the ordinal order of file names, because the test compares
    /// them by position. A run added to Runs needs its lines here at the same place, and a wanted
    /// change of output needs new hashes.
    /// </summary>
    private const string Expected = """
        run-ff games.csv f7bbe37890542180b623b1fca62627b2fee2c2cfa5bdf1c03b38919b21dfe58a
        run-ff report.html 18b3e42af2f04cf1369f2cf12713ffcef33ae587e899f2efa4ec959c3d1e28fe
        run-ff run.json 66439deb60fa3c7bde3098ba26411d996c07691e89b209422b51ef550aee5473
        run-ff score-first-fit.png 5d8e2bfeadd25851c3c6a844d544b2b48f28a1995e9d5733ad67258560f9a686
        run-ff summary.json f937c7bc5ef044133a0c538cc14ac3743c8a31fabe0c93f9cd827b07296769b9
        run-ff survival.png 081243d68374820d04868dc5326eaef27ed8e1c97c7eef85668a22be16f5beaa
        run-capped games.csv 93673f22c01b71d68844e92c8d44c1bc7dd68070dd652d44365048299e6ac862
        run-capped report.html a703c6a532f23ec8de43e37e0cd24667a86da2f88025547d4f8cfca7192a1627
        run-capped run.json 6d0b35253e144881998200ea9bacf2ccf1f6de4ceed76c4ae4d25cea4a76d01c
        run-capped score-first-fit.png 5b66bd08adc042a8c7ee5db8a989f738d804ee9058c065ae075ee64de09ab479
        run-capped summary.json 3d337361d60f4bf50fdc50bb04b39bac4acb94a9889182a89a298f05d1a9ba7e
        run-capped survival.png 0db66e604aecb32af6632f1af0d334d518f97fd99e83137662523ebc6293001c
        run-strong games.csv 5f371d08d54eec34590276e1b789f582e8079ed765442c143efc5c515047fdb3
        run-strong report.html 898e81a86e6788a23c3c4f8c5cde4ad0347b7529e24defe2a45c554bcfe9db53
        run-strong run.json dc943b171e63f5621237e72ea903995a6fdccd720100c703db9db9c6d31ed342
        run-strong score-strong.png c11855b0bbde885e7c53ad27de1d6ad4b38ebd9f4f3c5ea0b6382ed2f0f79e34
        run-strong summary.json 1f99e97271df989df725455692bd71f227fa7a16174a4aebd0e245627e752fd2
        run-strong survival.png ea12da255e90b98bf975675fbac0fdb47a3d58211a2881fbf5ad1ea53e7c2db0
        cmp-config compare.json 62eed45b97b9cc3b351ed24658ba8f9ef86fe11e9d4fa40e98d938db445183e7
        cmp-config difference-moves.png 15c4313d428328a647db947d0ba6eea67a75acf00ba722398321307a4e7123e1
        cmp-config difference-score.png 1731e905d14095d8d78ec5a96bb2ede32258e822e5ee5d566965bfe24570b7fe
        cmp-config games.csv 0437fb1fb99bdc325a65c72e8ff39733f79229d04fde53de5aaa95e869e06266
        cmp-config hazard.png 779f579b4e2f66dac9776ec7f202fe365a318ff19256489104d40b7afbd84c3c
        cmp-config pairs.csv ed7826205bd0ab3c14a35f18d243e157da0afdcc9c9321b3bfa20c4d77a29aed
        cmp-config report.html 4fbd837baabdb2f5feda2ae14e997affea91f12c464b6fa6198d4060c6df1903
        cmp-config run.json 01e8a21e79c10a271659c8d6524ce2d10069ea5c40986947d9522be4010f9a01
        cmp-config survival.png 650fd976ee22df170596ace249f143073b62f0edbf5e6865f8631d3f95e2e5a9
        cmp-strong compare.json ace6e77f8d4251fd44c2fef49e0920b5d0797d0ea8dc0ef676c6d4d8558d6abe
        cmp-strong difference-moves.png 3bc88dfb5a5e58830b2db1f9684f3117b3445ad48e52c9048dc3dffb319e463a
        cmp-strong difference-score.png 4c9addf90c8b015190e760e9ac63672ad8ba4691e64651bc4850a3ea7bb9395f
        cmp-strong games.csv 1decc4787b8fbd5cef402a37f12d9a081db395887df00ec8552997a92e4a30d6
        cmp-strong hazard.png 297e5e00ac9de75178e56f1d6862ff3476375690b044920f49139403ad85d73f
        cmp-strong pairs.csv f350fd7e235779ba543993938bdf7837caa16dfe48d25a9778e5f2cc0002af3e
        cmp-strong report.html 60e235ca6a9252f9202693fa6cecdc94ba7cdc50fa37cc68b82cd1946028be3a
        cmp-strong run.json f5e71030991017a826bc3ef63f2a0c3a4e57a0df3409e2bc6f02cf96ef3d8d91
        cmp-strong survival.png 795b98cd042009040277ead80d5f5815391a679c300beac4286ae136e72da8b0
        sweep games.csv 6e0bd6646004a2e91a05c32c9f6b2eb2917895d358edebf3d821b2f963e5a8f6
        sweep points.csv 3b3374f027c7a8251934a6805f718df0acb3a96fedd3ce2c9636832e6aa251c4
        sweep report.html 2039c08335da970427ce19b863cb18624b4ad8baaf806fae8dabdcbf3630219a
        sweep run.json 08a323125d3ea029cd9b229906a1b7a5a2cce3ed870cbbe4aaa7e2bb195052a0
        sweep sensitivity-score_line_3.png 72f39a3ca0a1f77d5ef8b6c1dbaf61e3908f088548ef180a1d35991a9f723ad3
        sweep sweep.json c2f004488c9f544716eadf2a756a7b68403f5a4a6da12d9aafbb943f08aafc14
        """;

    // A histogram of fixed values, drawn on the machine that wrote the hashes above. Where the plots' library
    // draws it otherwise (another processor's drawing code), the pictures and the page cannot be compared by
    // their bytes, and only the tables and figures are.
    private const string CanaryPicture = "7ba08f654bf7cc11a62051f2d3e8b836556075db532a70eb55b0fd43b3388e42";

    [Fact]
    public void Streamed_runs_write_the_files_of_runs_that_kept_every_game()
    {
        using var root = new SimCli.TempRoot();
        // The path lies in a fresh temporary folder, so it cannot be written into the static Runs
        // table; the mark {half} stands there for it and is swapped in when the run starts.
        var half = root["half.json"];
        File.WriteAllText(half, "{\"entries\":{\"score_line_1\":\"5\",\"score_line_2\":\"10\"}}\n");
        var seen = new List<string>();
        foreach (var (run, args) in Runs)
        {
            var error = new StringWriter();
            Assert.True(SimCli.Run(error, [.. args.Select(a => a == "{half}" ? half : a), "--out", root[run]]) == 0, error.ToString());
            // Ordinal order is the same under every culture and file system, and it is the order
            // in which Expected is written.
            foreach (var file in Directory.GetFiles(root[run]).Order(StringComparer.Ordinal))
            {
                var bytes = File.ReadAllBytes(file);
                // Pictures are left as they are: decoding their bytes as UTF-8 and encoding them
                // again would corrupt them and change the hash.
                if (!file.EndsWith(".png", StringComparison.Ordinal))
                {
                    // The arm's configuration is named as given on the command line.
                    bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(half, "half.json", StringComparison.Ordinal));
                }

                // Must have exactly the form of an Expected line, for instance "sweep games.csv"
                // followed by a space and the hash, as whole lines are compared below.
                seen.Add($"{run} {Path.GetFileName(file)} {Convert.ToHexStringLower(SHA256.HashData(bytes))}");
            }
        }

        // Trimming also drops a carriage return, so the list reads the same whichever line endings
        // the source was checked out with.
        var expected = Expected.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Names are compared before hashes and on every machine. A missing, extra or renamed file
        // fails here, which also makes sure that the Zip below, which stops at the shorter list,
        // pairs each file with its own line.
        Assert.Equal(expected.Select(Name), seen.Select(Name));
        var drawn = SameDrawing(root["canary"]);
        // If the canary differs, the .png and .html lines drop out, while the .csv and .json lines
        // are still compared.
        var compared = expected.Zip(seen).Where(p => drawn || !IsPicture(p.First));
        Assert.All(compared, p => Assert.Equal(p.First, p.Second));

        // Cuts at the last space, which stands before the hash: "run-ff games.csv f7bb…" becomes
        // "run-ff games.csv".
        static string Name(string line) => line[..line.LastIndexOf(' ')];
        static bool IsPicture(string line) => Name(line).EndsWith(".png", StringComparison.Ordinal) || Name(line).EndsWith(".html", StringComparison.Ordinal);
    }

    /// <summary>
    /// Tells whether this machine draws as the one that made the hashes did, by drawing the canary
    /// and comparing its hash with CanaryPicture.
    /// </summary>
    private static bool SameDrawing(string folder)
    {
        Directory.CreateDirectory(folder);
        // The values, titles and file name are part of the recorded picture's recipe; changing
        // what is drawn here calls for a new CanaryPicture.
        var figure = new Figure("canary.png", "canary", dark => SimPlots.Histogram(dark, [1, 2, 2, 3, 5, 8, 13], "canary", "value", 0));
        var drawn = SimPlots.Save(folder, [figure]);
        // One figure goes in, so its picture is at index 0, and the light version is the one
        // hashed. When the drawing of histograms is changed on purpose, renew CanaryPicture
        // together with Expected: with an outdated canary the pictures and pages are no longer
        // compared.
        return Convert.ToHexStringLower(SHA256.HashData(drawn[0].Light)) == CanaryPicture;
    }
}
