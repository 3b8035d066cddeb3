namespace Flickfall.Host.Drawing;

/// <summary>
/// A material with named float and colour properties ("_Flash", "_FlashColor", "_Freeze"). Renderers that
/// share an instance share its values; the window turns them into shader uniforms.
/// </summary>
public sealed class Material(string name)
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;

    public void SetColor(string property, Color value) => colors[property] = value;

    public Color GetColor(string property, Color fallback = default) => colors.TryGetValue(property, out var v) ? v : fallback;

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colors;
}
