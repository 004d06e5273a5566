using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessaly.Platform;

/// <summary>Encodes a <see cref="Texture2D"/> as a PNG file (8-bit RGBA, not interlaced), for looking at
/// generated pictures and for tests. Row 0 of the texture is the top row of the image.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The CRC-32 of the PNG format (polynomial 0xEDB88320), one table entry per byte value.
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), texture.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(texture));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Writes the texture as a PNG file at <paramref name="path"/>.</summary>
    public static void Save(Texture2D texture, string path) => File.WriteAllBytes(path, Encode(texture));

    private static byte[] Compress(Texture2D texture)
    {
        var stride = texture.width * 4;
        var row = new byte[1 + stride];
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < texture.height; y++)
            {
                row[0] = 0; // filter: none
                for (var x = 0; x < texture.width; x++)
                {
                    var p = texture.pixels[y * texture.width + x];
                    var i = 1 + x * 4;
                    row[i] = p.r;
                    row[i + 1] = p.g;
                    row[i + 2] = p.b;
                    row[i + 3] = p.a;
                }
                z.Write(row);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>Continues a CRC-32 (the running value before the final inversion) over <paramref name="data"/>.</summary>
    internal static uint Crc(uint running, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            running = CrcTable[(running ^ b) & 0xFF] ^ (running >> 8);
        }
        return running;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
