using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>Turns the bytes of a downloaded picture file into a texture; runs on the main thread.</summary>
internal interface IImageDecoder
{
    /// <summary>The picture, or null when the bytes are not a picture this decoder reads.</summary>
    Texture2D? Decode(byte[] bytes);
}
