using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>Pictures of promoted apps as sprites: the whole texture, pivot at the centre.</summary>
internal static class PromoPictures
{
    public static Sprite SpriteOf(Texture2D texture) =>
        new(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>Downloads of promotion pictures in flight at once, at most: a long list is fetched a few at a time.</summary>
    public const int MaxInFlight = 3;

    /// <summary>
    /// A frame routine that downloads the picture at <paramref name="url"/>, kept at the size
    /// <paramref name="image"/> draws it, and hands it to <paramref name="show"/>. It waits its turn while
    /// <see cref="MaxInFlight"/> downloads are under way. An empty address ends it a frame later; a failed
    /// download is logged as "<paramref name="what"/> not shown: url" and shows nothing.
    /// </summary>
    public static IEnumerator Download(GameContext context, string url, string what, Image image, Action<Texture2D> show)
    {
        if (string.IsNullOrEmpty(url))
        {
            yield return null;
            yield break;
        }
        var slots = context.Statics<Slots>();
        while (slots.inFlight >= MaxInFlight)
        {
            yield return null;
        }
        // Taken here and given back by the answer, which always comes, so a routine stopped meanwhile holds none.
        slots.inFlight++;
        var done = false;
        Texture2D? picture = null;
        var (width, height) = DrawnSize(image);
        context.Device.DownloadImage(url, width, height, t =>
        {
            slots.inFlight--;
            picture = t;
            done = true;
        });
        while (!done)
        {
            yield return null;
        }
        if (picture is null)
        {
            context.Log.Log($"{what} not shown: {LogText.Clip(url)}");
        }
        else
        {
            show(picture);
        }
    }

    // The picture's box in the layout's units, with the scale of the objects above it (a picture is never drawn
    // larger than the layout at its reference size, so that many pixels are all it needs).
    private static (int Width, int Height) DrawnSize(Image image)
    {
        if (image.gameObject.GetComponent<ScreenRect>() is not { } rect)
        {
            return (0, 0);
        }
        var scale = image.transform.lossyScale;
        return ((int)MathF.Ceiling(MathF.Abs(rect.size.X * scale.X)), (int)MathF.Ceiling(MathF.Abs(rect.size.Y * scale.Y)));
    }

    private sealed class Slots
    {
        public int inFlight;
    }
}
