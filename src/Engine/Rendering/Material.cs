using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>A shader name and its named properties. Shared as an asset: changes are seen by every user.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly HashSet<string> _declared = new();

    public Material(string name, string shaderName, IEnumerable<string>? declaredProperties = null)
    {
        Name = name;
        this.shaderName = shaderName;
        if (declaredProperties != null) _declared.UnionWith(declaredProperties);
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source) : this(source.Name, source.shaderName, source._declared)
    {
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
    }

    public string shaderName { get; set; }
    public HashSet<string> keywords { get; } = new();

    /// <summary>True for the shader's declared properties and for any property set on this material.</summary>
    public bool HasProperty(string name)
        => _declared.Contains(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.white;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
