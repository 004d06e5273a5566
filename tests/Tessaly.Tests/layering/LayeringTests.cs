using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tessaly.Tests.Layering;

/// <summary>
/// The shell sets up and owns games and the play screens report back: a shell file that uses play
/// types belongs to that set-up, and no play file may name a type it declares (play reaches the board
/// and the controller through its own interfaces instead). The check reads the source files.
/// </summary>
public sealed partial class LayeringTests
{
    [Fact]
    public void No_play_file_names_a_type_of_the_shell_files_that_use_play()
    {
        var src = Path.Combine(RepositoryRoot(), "src", "Tessaly");
        var setUpTypes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "shell"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("using Tessaly.Play;", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (Match m in Declaration().Matches(text))
            {
                setUpTypes[m.Groups[1].Value] = Path.GetRelativePath(src, file);
            }
        }
        Assert.Contains("Orvel_MainCanvas", setUpTypes.Keys);
        Assert.Contains("Orvel_MainObjControl", setUpTypes.Keys);

        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "play"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (var (type, home) in setUpTypes)
                {
                    if (Regex.IsMatch(lines[i], $@"\b{type}\b"))
                    {
                        found.Add($"{Path.GetRelativePath(src, file)}:{i + 1} names {type} ({home})");
                    }
                }
            }
        }
        Assert.Empty(found);
    }

    [GeneratedRegex(@"^\s*(?:public|internal)\s+(?:(?:sealed|static|abstract|partial|readonly)\s+)*(?:class|struct|interface|enum|record)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    private static string RepositoryRoot([CallerFilePath] string here = "")
    {
        var folder = Path.GetDirectoryName(here);
        while (folder is not null && !Directory.Exists(Path.Combine(folder, "src", "Tessaly")))
        {
            folder = Path.GetDirectoryName(folder);
        }
        return folder ?? throw new DirectoryNotFoundException("the repository's src folder was not found above " + here);
    }
}
