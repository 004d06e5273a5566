using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// A colour shared by every text that uses it: setting "_Color" recolours all of them at once, the way
/// one material shared by several renderers does.
/// </summary>
public sealed class ScoreMaterial
{
    private readonly List<TextMesh> users = new();

    public Color color { get; private set; } = Color.white;

    /// <summary>Makes <paramref name="text"/> draw in this material's colour from now on.</summary>
    public void Use(TextMesh text)
    {
        if (!users.Contains(text))
        {
            users.Add(text);
        }
        text.color = color;
    }

    /// <summary>Sets the named colour property; only "_Color" is known.</summary>
    public void SetColor(string name, Color value)
    {
        if (name != "_Color")
        {
            return;
        }
        color = value;
        foreach (var t in users)
        {
            t.color = value;
        }
    }
}
