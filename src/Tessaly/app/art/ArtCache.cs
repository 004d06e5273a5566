using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The art book's pictures kept in one file of the data folder, so that a start reads them in a few
/// milliseconds instead of painting them again. The file carries a key made from the art values and the
/// build of the game's code; a file with another key (the art changed, or another build wrote it), or one
/// that cannot be read, is ignored and written anew. The cache is only ever a shortcut: every failure to
/// read or write it leaves the game painting its pictures as before.
/// </summary>
internal static class ArtCache
{
    private const string Magic = "tessaly-art-1";

    // Far more than the art book paints; a count beyond it is damage.
    private const int MaxPictures = 4096;

    /// <summary>The key of the pictures that <paramref name="values"/> and this build of the code paint.</summary>
    public static string KeyOf(ArtValues values)
    {
        var text = JsonSerializer.Serialize(values, AppJson.Default.ArtValues);
        var code = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;
        // Two independent 64-bit FNV-1a hashes: a cache key needs no cryptography (and so no crypto library
        // loaded into the game), only a change whenever the values or the build change.
        var bytes = Encoding.UTF8.GetBytes($"{Magic}\n{code}\n{text}");
        return $"{Fnv(bytes, 0xcbf29ce484222325UL):X16}{Fnv(bytes, 0x84222325cbf29ce4UL):X16}";
    }

    private static ulong Fnv(ReadOnlySpan<byte> bytes, ulong basis)
    {
        var h = basis;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 0x100000001b3UL;
        }
        return h;
    }

    /// <summary>The pictures of the file when its key is <paramref name="key"/> and it reads whole; else null.
    /// Their pixels stay in the file until the host reads them (once, straight into its upload): the file is
    /// kept open for them, and closed once every picture has been read.</summary>
    public static Dictionary<string, Sprite>? TryRead(string path, string key)
    {
        FileStream? stream = null;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            // Shared for deletion too: a newer copy may replace the file while this one still reads from it.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 12);
            var sprites = ReadIndex(stream, key);
            if (sprites is null)
            {
                stream.Dispose();
                return null;
            }
            return sprites;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException
            or OverflowException or OutOfMemoryException or InvalidOperationException)
        {
            // Whatever is wrong with the file, the pictures are painted and the file written anew.
            stream?.Dispose();
            return null;
        }
    }

    // Reads the pictures' descriptions, each texture reading its pixels from where they lie in the file.
    private static Dictionary<string, Sprite>? ReadIndex(FileStream stream, string key)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (reader.ReadString() != Magic || reader.ReadString() != key)
        {
            return null;
        }
        var count = reader.ReadInt32();
        // A damaged count is refused before anything is made for it.
        if (count is < 0 or > MaxPictures)
        {
            return null;
        }
        var file = new OpenFile(stream, count);
        var sprites = new Dictionary<string, Sprite>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            if (width <= 0 || height <= 0 || (long)width * height > 1 << 24)
            {
                return null;
            }
            var smooth = reader.ReadBoolean();
            var rect = new Rect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var pixelsPerUnit = reader.ReadSingle();
            var border = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var bytes = (long)width * height * 4;
            var at = stream.Position;
            if (bytes > stream.Length - at)
            {
                return null;
            }
            stream.Seek(bytes, SeekOrigin.Current);
            var texture = new Texture2D(width, height, name, into => file.Read(into, at)) { smooth = smooth };
            sprites[name] = new Sprite(texture, rect, pivot, pixelsPerUnit, border);
        }
        return sprites;
    }

    // The cache file while its pictures' pixels are still to be read: each is read once, and the file closed after the last.
    private sealed class OpenFile(FileStream stream, int pictures)
    {
        private int left = pictures;

        public void Read(Span<Color32> into, long at)
        {
            var bytes = MemoryMarshal.AsBytes(into);
            try
            {
                while (bytes.Length > 0)
                {
                    var n = RandomAccess.Read(stream.SafeFileHandle, bytes, at);
                    if (n == 0)
                    {
                        throw new EndOfStreamException("the picture cache ends inside a picture");
                    }
                    bytes = bytes[n..];
                    at += n;
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref left) == 0)
                {
                    stream.Dispose();
                }
            }
        }
    }

    /// <summary>
    /// Removes the half-written files (<c>art.cache.PID.new</c>) that a game killed while writing the cache left
    /// beside <paramref name="path"/>. Called by the game that holds the data folder, so any such file of
    /// another process is stale.
    /// </summary>
    public static void RemoveStale(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var own = Path.GetFileName(Temporary(path));
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*.new"))
            {
                var middle = Path.GetFileName(file)[(Path.GetFileName(path).Length + 1)..^4];
                if (middle.Length > 0 && middle.All(char.IsAsciiDigit) && Path.GetFileName(file) != own)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next start.
        }
    }

    private static string Temporary(string path) => $"{path}.{Environment.ProcessId}.new";

    /// <summary>Writes the pictures under <paramref name="key"/>, replacing the file whole or not at all;
    /// returns whether it was written.</summary>
    public static bool TryWrite(string path, string key, IReadOnlyList<(string name, Sprite sprite, Color32[] pixels)> pictures)
    {
        var temporary = Temporary(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(key);
                writer.Write(pictures.Count);
                foreach (var (name, sprite, pixels) in pictures)
                {
                    var t = sprite.texture;
                    writer.Write(name);
                    writer.Write(t.width);
                    writer.Write(t.height);
                    writer.Write(t.smooth);
                    writer.Write(sprite.rect.x);
                    writer.Write(sprite.rect.y);
                    writer.Write(sprite.rect.width);
                    writer.Write(sprite.rect.height);
                    writer.Write(sprite.pivot.X);
                    writer.Write(sprite.pivot.Y);
                    writer.Write(sprite.pixelsPerUnit);
                    writer.Write(sprite.border.X);
                    writer.Write(sprite.border.Y);
                    writer.Write(sprite.border.Z);
                    writer.Write(sprite.border.W);
                    writer.Flush();
                    stream.Write(MemoryMarshal.AsBytes(pixels.AsSpan()));
                }
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do for a cache.
            }
            return false;
        }
    }
}
