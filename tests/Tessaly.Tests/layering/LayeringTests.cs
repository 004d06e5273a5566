using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tessaly.Tests.Layering;

/// <summary>
/// The game's folders form one order: compose/ wires everything and nothing uses it; play/ sits on records/ and board/;
/// records/ (game records, history, statistics) on board/;
/// board/ on board/rules/ and services/; services/ on app/; app/ uses none of them; board/rules/ uses only
/// the engine. Each folder is one namespace. The check reads the sources: a file breaks the order when it
/// imports a namespace it may not use, or names a type of such a namespace that it can see (through a using,
/// a parent namespace or a full name).
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>What each folder may use besides itself and the engine.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["Tessaly.Compose"] = ["Tessaly.Play", "Tessaly.Records", "Tessaly.Board", "Tessaly.Board.Rules", "Tessaly.Services", "Tessaly.App"],
        ["Tessaly.Play"] = ["Tessaly.Records", "Tessaly.Board", "Tessaly.Board.Rules", "Tessaly.Services", "Tessaly.App"],
        ["Tessaly.Records"] = ["Tessaly.Board", "Tessaly.Board.Rules", "Tessaly.Services", "Tessaly.App"],
        ["Tessaly.Board"] = ["Tessaly.Board.Rules", "Tessaly.Services", "Tessaly.App"],
        ["Tessaly.Board.Rules"] = [],
        ["Tessaly.Services"] = ["Tessaly.App"],
        ["Tessaly.App"] = [],
    };

    [Fact]
    public void Every_folder_uses_only_the_folders_beneath_it()
    {
        var src = Path.Combine(RepositoryRoot(), "src", "Tessaly");
        var sources = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(src, f)))
            .ToDictionary(f => Path.GetRelativePath(src, f).Replace('\\', '/'), File.ReadAllText);

        var found = Check(sources);

        Assert.True(found.Count == 0, "against the order of the folders:\n" + string.Join('\n', found));
        // The check saw the whole game, not an empty or misplaced folder.
        Assert.All(Allowed.Keys, ns => Assert.Contains(sources.Keys, f => FolderNamespace(f) == ns));
    }

    [Theory]
    [InlineData("board/Grid.cs", "using Tessaly.Compose;\nnamespace Tessaly.Board;\nclass Grid { }", "imports Tessaly.Compose")]
    [InlineData("board/rules/Mask.cs", "namespace Tessaly.Board.Rules;\nclass Mask { Grid? g; }", "names Grid")]
    [InlineData("app/Sound.cs", "namespace Tessaly.App;\nclass Sound { object o = Tessaly.Play.Drag.Make(); }", "names Drag")]
    [InlineData("services/Ads.cs", "using Tessaly.Play;\nnamespace Tessaly.Services;\nclass Ads { }", "imports Tessaly.Play")]
    [InlineData("play/Drag.cs", "namespace Tessaly.Board;\nclass Drag { }", "is in namespace Tessaly.Board")]
    public void A_file_against_the_order_is_found(string file, string text, string complaint)
    {
        var sources = Fixture();
        sources[file] = text;

        var found = Check(sources);

        Assert.Contains(found, f => f.StartsWith(file, StringComparison.Ordinal) && f.Contains(complaint, StringComparison.Ordinal));
    }

    [Fact]
    public void Words_in_comments_and_texts_and_allowed_uses_are_not_found()
    {
        var sources = Fixture();
        sources["board/rules/Mask.cs"] = "namespace Tessaly.Board.Rules;\n// a Grid\nclass Mask { string s = \"Grid\"; /* Grid */ }";
        sources["play/Drag.cs"] = "using Tessaly.Board;\nusing Tessaly.App;\nnamespace Tessaly.Play;\nclass Drag { Grid? g; Sound? s; }";

        Assert.Empty(Check(sources));
    }

    private static Dictionary<string, string> Fixture() => new(StringComparer.Ordinal)
    {
        ["compose/Wiring.cs"] = "namespace Tessaly.Compose;\npublic class Wiring { }",
        ["play/Drag.cs"] = "namespace Tessaly.Play;\npublic class Drag { }",
        ["board/Grid.cs"] = "namespace Tessaly.Board;\npublic sealed partial class Grid { }",
        ["board/rules/Mask.cs"] = "namespace Tessaly.Board.Rules;\npublic readonly struct Mask { }",
        ["services/Ads.cs"] = "namespace Tessaly.Services;\ninternal static class Ads { }",
        ["app/Sound.cs"] = "namespace Tessaly.App;\npublic enum Sound { }",
    };

    /// <summary>Every break of the order in <paramref name="sources"/> (path under src/Tessaly → text).</summary>
    private static List<string> Check(IReadOnlyDictionary<string, string> sources)
    {
        var code = sources.ToDictionary(s => s.Key, s => CodeOnly(s.Value), StringComparer.Ordinal);
        var typeHome = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, text) in code)
        {
            foreach (Match m in Declaration().Matches(text))
            {
                typeHome.TryAdd(m.Groups[1].Value, FolderNamespace(file));
            }
        }

        var found = new List<string>();
        foreach (var (file, text) in code)
        {
            var own = FolderNamespace(file);
            var declared = Namespace().Match(text) is { Success: true } d ? d.Groups[1].Value : "(none)";
            if (declared != own)
            {
                found.Add($"{file} is in namespace {declared}, its folder is {own}");
            }

            bool MayUse(string ns) => ns == own || Allowed[own].Contains(ns);
            // A static using imports one type; it counts as a use of that type's namespace.
            var imported = Using().Matches(text)
                .Select(m => m.Groups[1].Success ? m.Groups[2].Value[..Math.Max(0, m.Groups[2].Value.LastIndexOf('.'))] : m.Groups[2].Value)
                .ToList();
            foreach (var ns in imported.Where(n => n.StartsWith("Tessaly.", StringComparison.Ordinal) && n != "Tessaly.Platform" && !MayUse(n)))
            {
                found.Add($"{file} imports {ns}");
            }

            // The namespaces whose types the file sees by their bare names: its usings, its own and its parents.
            var visible = new HashSet<string>(imported, StringComparer.Ordinal);
            for (var ns = declared; ns.Contains('.'); ns = ns[..ns.LastIndexOf('.')])
            {
                visible.Add(ns);
            }

            foreach (Match m in DottedName().Matches(text))
            {
                var parts = m.Value.Split('.');
                for (var i = 0; i < parts.Length; i++)
                {
                    if (!typeHome.TryGetValue(parts[i], out var home) || MayUse(home))
                    {
                        continue;
                    }
                    // A bare name is the type when the file sees its namespace; a qualified one when the qualifier
                    // is that namespace (a member of some value that happens to share the name is not).
                    if (i == 0 ? visible.Contains(home) : string.Join('.', parts[..i]) == home)
                    {
                        var line = text[..m.Index].Count(c => c == '\n') + 1;
                        found.Add($"{file}:{line} names {parts[i]} ({home})");
                    }
                }
            }
        }

        return found.Distinct().ToList();
    }

    /// <summary>The namespace a file's folder stands for.</summary>
    private static string FolderNamespace(string file)
    {
        var parts = file.Split('/');
        return parts[0] switch
        {
            "board" when parts.Length > 2 && parts[1] == "rules" => "Tessaly.Board.Rules",
            "board" => "Tessaly.Board",
            "compose" => "Tessaly.Compose",
            "play" => "Tessaly.Play",
            "records" => "Tessaly.Records",
            "services" => "Tessaly.Services",
            "app" => "Tessaly.App",
            _ => "(a folder outside the order: " + parts[0] + ")",
        };
    }

    private static bool IsBuildOutput(string relative) =>
        relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The text with comments and string and character literals blanked, line breaks kept.</summary>
    private static string CodeOnly(string text) =>
        Literal().Replace(text, m => m.Value.StartsWith("//", StringComparison.Ordinal) || m.Value.StartsWith("/*", StringComparison.Ordinal)
            ? new string(m.Value.Where(c => c == '\n').ToArray())
            : "\"\"");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex Literal();

    [GeneratedRegex(@"^(?:(?:public|internal|file)\s+)?(?:(?:sealed|static|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"\b[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*")]
    private static partial Regex DottedName();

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
