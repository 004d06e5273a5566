/*
 * Checks NativeUnpack against a library embedded as a resource in this test assembly, and its name
 * lookup against a plain list. The unpacking tests hand Prepare a lookup function in place of the
 * real environment, a writer for its error text and the assembly to read libraries from, then
 * check the returned flag, the text and the files on disk. Paths lie under one temporary folder,
 * which xunit makes anew for each test case through the field initialiser and Dispose removes.
 */
using Tessaly.Desktop;

namespace Tessaly.Tests.Packaging;

/// <summary>The single file's own unpacking of its native libraries (this test assembly carries a stand-in).</summary>
public sealed class NativeUnpackTests : IDisposable
{
    private static readonly System.Reflection.Assembly Carrier = typeof(NativeUnpackTests).Assembly;
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-unpack-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[] Carried()
    {
        // The resource name must match exactly: the lookup gives null for an unknown one, and the
        // copy below would then fail with a null reference.
        using var stream = Carrier.GetManifestResourceStream("native/libtessalycarried.so")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_libraries_are_unpacked_once_under_the_variable_or_the_home_folder(bool variable)
    {
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        // Neither "chosen" nor "made" exists yet, so Prepare has to create the whole path.
        var chosen = Path.Combine(folder, "chosen", "made");
        // In the true case both names have a value, which shows that the variable wins over HOME.
        string? Env(string name) => name switch
        {
            NativeUnpack.Variable => variable ? chosen : null,
            "HOME" => home,
            _ => null,
        };
        var error = new StringWriter();

        Assert.True(NativeUnpack.Prepare(Env, error, Carrier));
        var unpacked = Path.Combine(variable ? chosen : Path.Combine(home, ".net"), "tessaly",
            Carrier.ManifestModule.ModuleVersionId.ToString("N"), "libtessalycarried.so");
        Assert.Equal(Carried(), File.ReadAllBytes(unpacked));
        // A later start keeps the file it finds whole, and leaves no temporary file behind.
        var written = File.GetLastWriteTimeUtc(unpacked);
        // Setting the time back an hour makes a rewrite show even when both starts fall within one
        // tick of the file system's clock.
        File.SetLastWriteTimeUtc(unpacked, written.AddHours(-1));
        Assert.True(NativeUnpack.Prepare(Env, error, Carrier));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(unpacked));
        Assert.Equal([unpacked], Directory.GetFiles(Path.GetDirectoryName(unpacked)!));
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void A_cut_short_library_is_written_again()
    {
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        string? Env(string name) => name == "HOME" ? home : null;
        Assert.True(NativeUnpack.Prepare(Env, TextWriter.Null, Carrier));
        var unpacked = Directory.GetFiles(Path.Combine(home, ".net"), "*.so", SearchOption.AllDirectories).Single();
        // The file still exists under its right name but holds only five bytes, so a check for
        // existence alone would wrongly keep it.
        File.WriteAllBytes(unpacked, Carried()[..5]);
        Assert.True(NativeUnpack.Prepare(Env, TextWriter.Null, Carrier));
        Assert.Equal(Carried(), File.ReadAllBytes(unpacked));
    }

    [Theory]
    [InlineData("variable names a file")]
    [InlineData("home is missing")]
    [InlineData("home is a file")]
    public void A_folder_that_cannot_be_used_is_told_in_one_line_naming_the_variable(string setting)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        string? Env(string name) => (setting, name) switch
        {
            ("variable names a file", NativeUnpack.Variable) => file,
            ("home is missing", "HOME") => Path.Combine(folder, "no-such-home"),
            ("home is a file", "HOME") => file,
            _ => null,
        };
        var error = new StringWriter();

        Assert.False(NativeUnpack.Prepare(Env, error, Carrier));
        // Splitting empty text also gives one element, so the count alone does not prove a
        // message; the prefix check does.
        var lines = error.ToString().TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("tessaly: ", lines[0]);
        Assert.EndsWith($"set {NativeUnpack.Variable} to a folder that can be written", lines[0]);
        // A home that is missing must be reported, not created.
        Assert.False(Directory.Exists(Path.Combine(folder, "no-such-home")));
    }

    [Theory]
    [InlineData("raylib", "libraylib.so")]
    [InlineData("e_sqlite3", "libe_sqlite3.so")]
    [InlineData("libSkiaSharp", "libSkiaSharp.so")]
    [InlineData("libHarfBuzzSharp.so", "libHarfBuzzSharp.so")]
    [InlineData("libc", null)]
    public void A_library_name_finds_its_carried_file(string library, string? file)
    {
        // "raylib" needs both prefix and suffix added, "libSkiaSharp" only the suffix, and a full
        // file name neither; "libc" is not in the list and gives null.
        string[] carried = ["libraylib.so", "libe_sqlite3.so", "libSkiaSharp.so", "libHarfBuzzSharp.so"];
        Assert.Equal(file, NativeUnpack.Find(carried, library));
    }

    [Fact]
    public void A_build_that_carries_no_libraries_needs_no_folder()
    {
        var error = new StringWriter();
        Assert.True(NativeUnpack.Prepare(_ => null, error, typeof(NativeUnpack).Assembly));
        Assert.Empty(error.ToString());
    }
}
