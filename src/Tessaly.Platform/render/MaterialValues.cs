namespace Tessaly.Platform;

/// <summary>Named float values of a renderer's material. The host multiplies a renderer's opacity by
/// "_alpha" when it is set.</summary>
public sealed class MaterialValues
{
    private readonly Dictionary<string, float> values = new();

    public void SetFloat(string name, float value) => values[name] = value;

    public float GetFloat(string name, float fallback = 0f) => values.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => values.ContainsKey(name);

    internal MaterialValues Copy()
    {
        var m = new MaterialValues();
        foreach (var (k, v) in values)
        {
            m.values[k] = v;
        }
        return m;
    }
}
