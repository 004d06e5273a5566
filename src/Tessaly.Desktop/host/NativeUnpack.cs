using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Tessaly.Desktop;

/// <summary>
/// The single-file build's native libraries (window and sound, SQLite, the plots' drawing libraries), which it
/// carries as resources of the game's assembly and unpacks itself, once per build, into
/// <c>$DOTNET_BUNDLE_EXTRACT_BASE_DIR/tessaly/BUILD</c> (else <c>~/.net/tessaly/BUILD</c>), where they are
/// loaded from when first called. A folder that cannot be made or written ends the start with one line that
/// names the variable to set, rather than the runtime's own refusal. Other builds carry none and find their
/// libraries beside the program as usual.
/// </summary>
internal static class NativeUnpack
{
    /// <summary>The resource names' prefix of the carried libraries.</summary>
    public const string Prefix = "native/";

    /// <summary>The variable that names the base folder: the one the runtime's own unpacking reads, which
    /// people who run .NET single files already know.</summary>
    public const string Variable = "DOTNET_BUNDLE_EXTRACT_BASE_DIR";

    /// <summary>Unpacks the carried libraries (when there are any) and has them loaded from there; false
    /// after one line on <paramref name="error"/> when they cannot be unpacked.</summary>
    public static bool Prepare(Func<string, string?> environment, TextWriter error, Assembly? carrier = null)
    {
        carrier ??= typeof(NativeUnpack).Assembly;
        var names = carrier.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).ToArray();
        if (names.Length == 0)
        {
            return true;
        }
        var folder = Folder(environment, carrier);
        if (folder is null)
        {
            error.WriteLine($"tessaly: there is no home folder to unpack the native libraries into; set {Variable} to a folder that can be written");
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var name in names)
            {
                Unpack(carrier, name, Path.Combine(folder, name[Prefix.Length..]));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tessaly: the native libraries cannot be unpacked into {folder} ({e.Message}); set {Variable} to a folder that can be written");
            return false;
        }
        var files = names.Select(n => n[Prefix.Length..]).ToArray();
        AssemblyLoadContext.Default.ResolvingUnmanagedDll += (_, library) =>
            Find(files, library) is { } file ? NativeLibrary.Load(Path.Combine(folder, file)) : IntPtr.Zero;
        return true;
    }

    /// <summary>The folder of this build's libraries: under the variable's folder (made when missing), else
    /// under the home folder's <c>.net</c> (the home folder itself must exist); null when there is neither.</summary>
    internal static string? Folder(Func<string, string?> environment, Assembly carrier)
    {
        var baseFolder = environment(Variable);
        if (string.IsNullOrEmpty(baseFolder))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                // As the runtime does without HOME: the account's home folder.
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            if (string.IsNullOrEmpty(home) || !Directory.Exists(home))
            {
                return null;
            }
            baseFolder = Path.Combine(home, ".net");
        }
        // Each build its own folder: a newer build never loads an older build's libraries.
        return Path.Combine(Path.GetFullPath(baseFolder), "tessaly", carrier.ManifestModule.ModuleVersionId.ToString("N"));
    }

    /// <summary>The carried file a library name asks for: "raylib" is libraylib.so, "e_sqlite3" libe_sqlite3.so.</summary>
    internal static string? Find(IReadOnlyCollection<string> files, string library)
    {
        foreach (var candidate in new[] { library, library + ".so", "lib" + library + ".so", "lib" + library })
        {
            if (files.Contains(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    // Written beside its place and moved there, so that a second game starting at the same moment never
    // loads a half-written library; a file already there with the right length is kept.
    private static void Unpack(Assembly carrier, string name, string path)
    {
        using var source = carrier.GetManifestResourceStream(name)!;
        if (File.Exists(path) && new FileInfo(path).Length == source.Length)
        {
            return;
        }
        var temporary = $"{path}.{Environment.ProcessId}.new";
        using (var target = File.Create(temporary))
        {
            source.CopyTo(target);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
