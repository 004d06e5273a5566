using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>The pictures a scene's objects show as it first appears (sprites and screen images), each once.</summary>
internal static class ScenePictures
{
    /// <summary>Adds the pictures under <paramref name="root"/> that <paramref name="seen"/> does not hold yet to
    /// <paramref name="into"/>, in the order of the tree. Objects switched off below the root (hidden panels,
    /// templates) and <paramref name="later"/> are passed by: their pictures are first drawn later, when there is
    /// time for them.</summary>
    public static void Collect(GameObject root, HashSet<Texture2D> seen, Queue<Texture2D> into, GameObject? later = null)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var texture = components[i] switch
            {
                SpriteRenderer { sprite: { } s } => s.texture,
                Image { sprite: { } s } => s.texture,
                _ => null,
            };
            if (texture is not null && seen.Add(texture))
            {
                into.Enqueue(texture);
            }
        }
        var t = root.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && child != later)
            {
                Collect(child, seen, into, later);
            }
        }
    }
}
