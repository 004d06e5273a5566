using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>Pictures of promoted apps as sprites: the whole texture, pivot at the centre.</summary>
internal static class PromoPictures
{
    public static Sprite SpriteOf(Texture2D texture) =>
        new(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>
    /// A frame routine that downloads the picture at <paramref name="url"/> and hands it to
    /// <paramref name="show"/>. An empty address ends it a frame later; a failed download is logged as
    /// "<paramref name="what"/> not shown: url" and shows nothing.
    /// </summary>
    public static IEnumerator Download(GameContext context, string url, string what, Action<Texture2D> show)
    {
        if (string.IsNullOrEmpty(url))
        {
            yield return null;
            yield break;
        }
        var done = false;
        Texture2D? picture = null;
        context.Device.DownloadImage(url, t =>
        {
            picture = t;
            done = true;
        });
        while (!done)
        {
            yield return null;
        }
        if (picture is null)
        {
            context.Log.Log($"{what} not shown: {url}");
        }
        else
        {
            show(picture);
        }
    }
}
