using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tessaly.Tests.Layering;

/// <summary>
/// The shell sets up and owns games and the play screens report back: a shell file that uses play types,
/// or a type of such a file, belongs to that set-up, and no play file may name a type it declares (play
/// reaches the board and the controller through its own interfaces instead). The check reads the sources.
/// </summary>
public sealed partial class LayeringTests
{
    [Fact]
    public void No_play_file_names_a_type_of_the_shell_files_that_use_play()
    {
        var src = Path.Combine(RepositoryRoot(), "src", "Tessaly");
        var shellFiles = Directory.EnumerateFiles(Path.Combine(src, "shell"), "*.cs", SearchOption.AllDirectories)
            .ToDictionary(f => f, File.ReadAllText);
        // The set-up: the shell files that use play, and then every shell file that names a type of the set-up
        // (a type that calls the controller reaches play through it).
        var setUpTypes = new Dictionary<string, string>(StringComparer.Ordinal);
        var inSetUp = new HashSet<string>(StringComparer.Ordinal);
        for (var grown = true; grown;)
        {
            grown = false;
            foreach (var (file, text) in shellFiles)
            {
                if (inSetUp.Contains(file)
                    || !(text.Contains("using Tessaly.Play;", StringComparison.Ordinal) || setUpTypes.Keys.Any(t => Names(text, t))))
                {
                    continue;
                }
                inSetUp.Add(file);
                grown = true;
                foreach (Match m in Declaration().Matches(text))
                {
                    setUpTypes[m.Groups[1].Value] = Path.GetRelativePath(src, file);
                }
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
                    if (Names(lines[i], type))
                    {
                        found.Add($"{Path.GetRelativePath(src, file)}:{i + 1} names {type} ({home})");
                    }
                }
            }
        }
        Assert.Empty(found);
    }

    private static bool Names(string text, string type) => Regex.IsMatch(text, $@"\b{Regex.Escape(type)}\b");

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
