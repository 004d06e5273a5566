namespace Tessaly.Platform;

/// <summary>Keywords and float values that every world drawing shares (for instance a grey filter:
/// keyword "GRAYSCALE_ON" with factor "_GrayScaleFactor").</summary>
public sealed class GlobalShader
{
    private readonly HashSet<string> keywords = new();
    private readonly Dictionary<string, float> floats = new();

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetGlobalFloat(string name, float value) => floats[name] = value;

    public float GetGlobalFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
}
