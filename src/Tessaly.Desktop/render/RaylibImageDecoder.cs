using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>Decodes PNG, JPEG, BMP and GIF bytes with raylib's image loader (CPU only).</summary>
internal sealed class RaylibImageDecoder : IImageDecoder
{
    public unsafe Texture2D? Decode(byte[] bytes)
    {
        var kind = FileKind(bytes);
        if (kind is null)
        {
            return null;
        }
        var image = RL.LoadImageFromMemory(kind, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }
        try
        {
            RL.ImageFormat(ref image, R.PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture2D(image.Width, image.Height, "download");
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(texture.pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The file type raylib needs to pick its decoder, from the first bytes.</summary>
    internal static string? FileKind(ReadOnlySpan<byte> b) => b switch
    {
        [0x89, (byte)'P', (byte)'N', (byte)'G', ..] => ".png",
        [0xFF, 0xD8, 0xFF, ..] => ".jpg",
        [(byte)'G', (byte)'I', (byte)'F', ..] => ".gif",
        [(byte)'B', (byte)'M', ..] => ".bmp",
        _ => null,
    };
}
