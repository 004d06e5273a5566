using System.Text;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// <c>tessaly install-desktop</c> and <c>tessaly uninstall-desktop</c>: the freedesktop menu entry and the
/// game's icon in every fixed size of the hicolor theme, in the user's own data folder
/// (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), so the desktop's menu lists the game and its
/// notifications carry its name and icon. Nothing outside that folder is touched and no root is needed.
/// </summary>
internal static class DesktopInstall
{
    /// <summary>The name the entry and the icons are installed under (the icon theme looks it up by this).</summary>
    public const string AppName = "tessaly";

    /// <summary>The file name of the menu entry.</summary>
    public const string EntryFile = AppName + ".desktop";

    /// <summary>Writes the entry and the icons; returns the exit code.</summary>
    public static int Install(HostEnvironment env, string[] launch)
    {
        if (!env.IsLinux)
        {
            env.Error.WriteLine("tessaly: install-desktop is for freedesktop desktops (Linux and the BSDs)");
            return 1;
        }
        var home = DataHome(env.GetVariable);
        var art = ArtValues.Load();
        var palette = Tessaly.Board.BoardValues.Load().palette;
        foreach (var size in AppIconArt.ThemeSizes)
        {
            var file = IconFile(home, size);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            WriteReplacing(file, PngWriter.Encode(AppIconArt.Draw(art, palette, size)));
        }
        var entry = EntryPath(home);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        WriteReplacing(entry, Encoding.UTF8.GetBytes(Entry(launch)));
        // The theme notices new icons by the folder's time; touching it also serves desktops without a cache.
        Directory.SetLastWriteTimeUtc(HicolorPath(home), DateTime.UtcNow);
        env.Out.WriteLine($"installed {entry}");
        env.Out.WriteLine($"installed the icon in {AppIconArt.ThemeSizes.Length} sizes under {HicolorPath(home)}");
        return 0;
    }

    /// <summary>Removes what <see cref="Install"/> wrote (and only that); returns the exit code. Nothing
    /// installed is not an error.</summary>
    public static int Uninstall(HostEnvironment env)
    {
        var home = DataHome(env.GetVariable);
        var removed = 0;
        foreach (var file in AppIconArt.ThemeSizes.Select(s => IconFile(home, s)).Append(EntryPath(home)))
        {
            if (File.Exists(file))
            {
                File.Delete(file);
                removed++;
            }
        }
        if (Directory.Exists(HicolorPath(home)))
        {
            Directory.SetLastWriteTimeUtc(HicolorPath(home), DateTime.UtcNow);
        }
        env.Out.WriteLine(removed > 0 ? $"removed the menu entry and icons from {home}" : $"nothing to remove in {home}");
        return 0;
    }

    /// <summary>The command that starts this executable: the program itself, or the runtime and the game's
    /// library when it was started as <c>dotnet tessaly.dll</c>.</summary>
    public static string[] CurrentLaunch()
    {
        var process = Environment.ProcessPath ?? AppName;
        if (string.Equals(Path.GetFileNameWithoutExtension(process), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return [process, Path.Combine(AppContext.BaseDirectory, AppName + ".dll")];
        }
        return [process];
    }

    /// <summary>The menu entry's text for a game started by <paramref name="launch"/>. It keeps to version 1.4
    /// of the entry format, the newest the common validators know (no key of a later one is used). The
    /// window's class, which docks match to the entry, is the window's title: the window library names the
    /// class after it.</summary>
    internal static string Entry(IReadOnlyList<string> launch)
    {
        var exec = string.Join(' ', launch.Select(ExecArgument));
        return $"""
            [Desktop Entry]
            Type=Application
            Version=1.4
            Name=Tessaly
            GenericName=Block Puzzle
            Comment=Drag pieces onto the board; full rows and columns clear
            Exec={exec}
            TryExec={Escape(launch[0])}
            Icon={AppName}
            Terminal=false
            Categories=Game;LogicGame;
            Keywords=puzzle;blocks;board;
            StartupNotify=false
            StartupWMClass={Escape(DesktopValues.Load().title)}

            """;
    }

    internal static string DataHome(Func<string, string?> environment)
    {
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return dataHome;
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share");
    }

    internal static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", EntryFile);

    internal static string IconFile(string dataHome, int size) =>
        Path.Combine(HicolorPath(dataHome), $"{size}x{size}", "apps", AppName + ".png");

    private static string HicolorPath(string dataHome) => Path.Combine(dataHome, "icons", "hicolor");

    // An argument of Exec: quoted when it holds a reserved character, with the quoting's own escapes, then
    // escaped again as a string value of the entry; a literal percent sign is doubled.
    private static string ExecArgument(string argument)
    {
        var text = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (text.Length > 0 && !text.Any(c => " \t\n\"'\\><~|&;$*?#()`".Contains(c)))
        {
            return Escape(text);
        }
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }
            quoted.Append(c);
        }
        return Escape(quoted.Append('"').ToString());
    }

    // The escapes of a string value: a backslash, a line break, a tab.
    private static string Escape(string value) => value
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\r", "\\r", StringComparison.Ordinal);

    // Written next to the target and moved over it, so an entry being read is never half written.
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temporary = path + ".new";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
