using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Tessaly.App;

/// <summary>
/// The authored files shipped inside the game (src/Tessaly/assets/, embedded as
/// "Tessaly.assets.&lt;path with dots&gt;"): the pattern table, the phrase table and the designer values
/// of every subsystem (assets/scene/&lt;name&gt;.json).
/// </summary>
public static class Assets
{
    private static readonly Assembly Owner = typeof(Assets).Assembly;

    /// <summary>The text of an embedded asset, e.g. "patterns.txt" or "scene/board.json".</summary>
    public static string ReadText(string path)
    {
        var name = "Tessaly.assets." + path.Replace('/', '.');
        using var stream = Owner.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"asset not found: {path}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The designer values of a subsystem, from assets/scene/&lt;name&gt;.json. The file is their one
    /// source: it must give every field of <typeparamref name="T"/> and nothing else.
    /// </summary>
    /// <exception cref="DesignerValuesException">The file is not valid JSON, or has a key that is unknown,
    /// misspelt or missing, or a value of the wrong kind.</exception>
    public static T SceneValues<T>(string name, JsonTypeInfo<T> info) =>
        DesignerValues.Read(ReadText($"scene/{name}.json"), $"assets/scene/{name}.json", info);
}
