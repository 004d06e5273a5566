/*
 * Encodes a small texture and takes the PNG apart again with a chunk reader and zlib, so that the
 * container, the checksums and the pixel rows are checked separately. Chunks recomputes checksums
 * with PngWriter.Crc itself, so a second test pins that function to a known value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class PngWriterTests
{
    [Fact]
    public void A_texture_round_trips_through_the_chunks_with_valid_checksums()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(2, 0, new Color32(1, 2, 3, 4));
        t.SetPixel(1, 1, new Color32(0, 0, 255, 128));

        var png = PngWriter.Encode(t);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.type));
        var header = chunks[0].data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits per channel, colour type 6 (RGBA), then the compression, filter and interlace
        // methods, all 0.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        // The checksum of an empty end chunk is fixed by the format.
        Assert.Equal(0xAE426082u, chunks[2].crc);

        using var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // A row is one filter byte plus three 4-byte pixels, 13 bytes. Pixel (2, 0) thus starts at
        // 1 + 2 * 4 = 9, row 1 at 13, and pixel (1, 1) at 13 + 1 + 4 = 18.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rows[1..5]);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, rows[9..13]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rows[18..22]);
    }

    [Fact]
    public void The_checksum_matches_the_standard_check_value()
    {
        // Crc takes and returns the running register, so the caller supplies the all-ones start
        // and the final inversion.
        var crc = PngWriter.Crc(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu;
        Assert.Equal(0xCBF43926u, crc);
    }

    private static List<(string type, byte[] data, uint crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and data but not the length, so the register from the type
            // is carried into the data.
            Assert.Equal(PngWriter.Crc(PngWriter.Crc(0xFFFFFFFFu, Encoding.ASCII.GetBytes(type)), data) ^ 0xFFFFFFFFu, crc);
            list.Add((type, data, crc));
            // Length, type and checksum take four bytes each, which makes 12 around the data.
            at += 12 + length;
        }
        return list;
    }
}
