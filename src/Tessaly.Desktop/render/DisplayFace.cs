using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tessaly.Desktop;

/// <summary>
/// The game's display face, Inter (SIL Open Font License), as the build restores it from NuGet: the package
/// carries the font files as resources of a small assembly, which the build embeds whole in the game's own
/// assembly and which is read here as bytes, never loaded as code. Being inside the game's assembly, it goes
/// wherever that goes (a single file, a published folder, a native build), and the same face is drawn on every
/// machine, whatever fonts it has installed.
/// </summary>
internal static class DisplayFace
{
    /// <summary>The name of the embedded package assembly among the game's resources.</summary>
    public const string ResourceName = "Tessaly.Desktop.fonts.Inter.dll";

    // The package assembly's own resource that holds its font files.
    private const string BundleName = "!AvaloniaResources";

    /// <summary>The TrueType file of one weight ("Bold", "SemiBold", "Medium", "Regular"), or null when the
    /// package assembly (the embedded one, or <paramref name="packageFile"/>) is missing or holds no such
    /// face.</summary>
    public static byte[]? Read(string weight, string? packageFile = null)
    {
        try
        {
            if (packageFile is not null && !File.Exists(packageFile))
            {
                return null;
            }
            using var stream = packageFile is null
                ? typeof(DisplayFace).Assembly.GetManifestResourceStream(ResourceName)
                : File.OpenRead(packageFile);
            if (stream is null)
            {
                return null;
            }
            using var pe = new PEReader(stream);
            return FindFace(pe, BundleName, $"/Assets/Inter-{weight}.ttf");
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or EndOfStreamException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // One file of the resource bundle <paramref name="name"/> (a length, then the bundle, at its offset in the
    // resources directory). The bundle holds the index's size, then the index (a version, a count and per entry its
    // path, offset and size), then the entries' bytes; only the file asked for is copied out of the image.
    private static byte[]? FindFace(PEReader pe, string name, string path)
    {
        var metadata = pe.GetMetadataReader();
        var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory;
        if (directory is null)
        {
            return null;
        }
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != name)
            {
                continue;
            }
            var block = pe.GetSectionData(directory.Value.RelativeVirtualAddress).GetReader();
            block.Offset = (int)resource.Offset;
            var length = block.ReadInt32();
            var bundleStart = block.Offset;
            var indexSize = block.ReadInt32();
            var dataStart = 4 + indexSize;
            block.ReadInt32();
            var count = block.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var entry = ReadString(ref block);
                var offset = block.ReadInt32();
                var size = block.ReadInt32();
                if (entry == path)
                {
                    if (offset < 0 || size <= 0 || dataStart + (long)offset + size > length)
                    {
                        return null;
                    }
                    block.Offset = bundleStart + dataStart + offset;
                    return block.ReadBytes(size);
                }
            }
            return null;
        }
        return null;
    }

    // A text as the bundle writes it: its UTF-8 length in 7-bit groups, low group first, then the bytes.
    private static string ReadString(ref BlobReader block)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new BadImageFormatException("a text length in the font bundle is damaged");
            }
            var b = block.ReadByte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }
        }
        return block.ReadUTF8(length);
    }
}
