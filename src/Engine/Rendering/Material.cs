/*
 * Holds shader property values in one dictionary per kind, keyed by the ids that
 * Shader.PropertyToID gives for names. A Material read tries the value set on it, then the
 * shader's declared default where the getter has one, then a fixed constant. PropertyOverrides has
 * no shader to fall back on, so an unset id reads as zero or null and the Has methods tell the two
 * apart. Value setters in both classes raise a version counter, so a reader can compare numbers
 * instead of contents.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// A shader and values for its properties, keyed by property id. Shared as an asset: changes are seen
/// by every renderer that uses it. <see cref="HasProperty(int)"/> follows the shader's declaration only.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<int, float> _floats = new();
    /// <summary>
    /// Colours and vectors share this table, so SetColor and SetVector on one id overwrite each
    /// other.
    /// </summary>
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    /// <summary>
    /// An id is in _textures or here but not in both, because each SetTexture overload removes it
    /// from the other table.
    /// </summary>
    private readonly Dictionary<int, RenderTexture> _targets = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means the shader's queue applies.
    /// </summary>
    private int? _renderQueue;

    public Material(Shader shader, string? name = null)
    {
        this.shader = shader;
        Name = name ?? shader.Name;
    }

    /// <summary>
    /// A material on a registered shader, or, when the name is unknown or properties are listed, on a
    /// shader made for it that declares those (float) properties.
    /// </summary>
    public Material(string name, string shaderName, IEnumerable<string>? declaredProperties = null)
        : this(ShaderFor(shaderName, declaredProperties), name) { }

    /// <summary>A copy: shader, values, keywords, render queue and name.</summary>
    public Material(Material source) : this(source.shader, source.Name)
    {
        // Tables are filled directly, so the copy's version starts at 0. Textures and render
        // targets are shared by reference, while later Set calls on either material leave the
        // other alone.
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._targets) _targets[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }

    private static Shader ShaderFor(string shaderName, IEnumerable<string>? declared)
    {
        // Any non-null list, even an empty one, skips the lookup and gets its own shader. An
        // unknown name with no list gets a shader that declares nothing.
        if (declared == null && Shader.Find(shaderName) is { } found) return found;
        var props = (declared ?? Array.Empty<string>()).Select(n => new ShaderProperty(n, ShaderPropertyType.Float));
        return new Shader(shaderName, props);
    }

    /// <summary>
    /// Values set earlier stay after a swap; ids without one then read the new shader's defaults.
    /// </summary>
    public Shader shader { get; set; }
    public string shaderName => shader.Name;
    /// <summary>Bumped by every change; the device copies values only when it moved.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Once assigned, the material's own queue hides the shader's, and assigning cannot bring the
    /// null state back.
    /// </summary>
    public int renderQueue { get => _renderQueue ?? shader.renderQueue; set { _renderQueue = value; version++; } }
    /// <summary>
    /// 3000 itself counts as transparent, 2999 does not. CameraPass copies this into each item to
    /// draw it after the opaque ones, far to near.
    /// </summary>
    public bool isTransparent => renderQueue >= 3000;

    public IReadOnlyCollection<string> keywords => _keywords;
    /// <summary>
    /// A fresh array on each call, whereas keywords exposes the live set.
    /// </summary>
    public string[] shaderKeywords => _keywords.ToArray();

    public bool HasProperty(int id) => shader.HasProperty(id);
    public bool HasProperty(string name) => shader.HasProperty(Shader.PropertyToID(name));

    /// <summary>
    /// The default is a Vector4 of which only X is used, whatever the declared type: a default of
    /// (0.5, 1, 1, 1) reads as 0.5. A value stored by SetVector is not seen here.
    /// </summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : shader.GetProperty(id)?.defaultValue.X ?? 0f;
    public void SetFloat(int id, float value) { _floats[id] = value; version++; }
    public Color GetColor(int id)
    {
        if (_vectors.TryGetValue(id, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        // Only a property declared as Color lends its default. One declared as another type gives
        // white here, though GetVector would return its default.
        return shader.GetProperty(id) is { type: ShaderPropertyType.Color } p ? new Color(p.defaultValue.X, p.defaultValue.Y, p.defaultValue.Z, p.defaultValue.W) : Color.white;
    }
    public void SetColor(int id, Color value) { _vectors[id] = new Vector4(value.r, value.g, value.b, value.a); version++; }
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : shader.GetProperty(id)?.defaultValue ?? Vector4.Zero;
    public void SetVector(int id, Vector4 value) { _vectors[id] = value; version++; }
    /// <summary>
    /// Also null while a render texture fills the slot; GetRenderTexture returns that one.
    /// </summary>
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var v) ? v : null;
    /// <summary>Null clears the slot: the shader samples the property's declared default.</summary>
    public void SetTexture(int id, Texture2D? value)
    {
        // Done before the null check, so passing null empties the slot of a render texture too.
        _targets.Remove(id);
        if (value == null) _textures.Remove(id); else _textures[id] = value;
        version++;
    }
    /// <summary>An off-screen image as a texture property (an effect's "_SourceTex").</summary>
    public void SetTexture(int id, RenderTexture? value)
    {
        _textures.Remove(id);
        if (value == null) _targets.Remove(id); else _targets[id] = value;
        version++;
    }
    public RenderTexture? GetRenderTexture(int id) => _targets.TryGetValue(id, out var v) ? v : null;
    /// <summary>Scale (xy) and offset (zw) of a texture, stored as "NAME_ST".</summary>
    public void SetTextureScale(string name, Vector2 scale) { var st = GetST(name); SetVector(name + "_ST", new Vector4(scale, st.Z, st.W)); }
    public void SetTextureOffset(string name, Vector2 offset) { var st = GetST(name); SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y)); }
    private Vector4 GetST(string name)
    {
        int id = Shader.PropertyToID(name + "_ST");
        // An undeclared property falls back to scale 1 and offset 0, not to GetVector's zero,
        // which would collapse the scale. With nothing set or declared, an offset of (0.5, 0) is
        // stored as (1, 1, 0.5, 0).
        return _vectors.TryGetValue(id, out var v) ? v : shader.GetProperty(id)?.defaultValue ?? new Vector4(1, 1, 0, 0);
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>True when a value was set on this material (not only declared).</summary>
    public bool HasValue(int id) => _floats.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id) || _targets.ContainsKey(id);

    /// <summary>Keywords are exact and case-sensitive.</summary>
    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) version++; }
    /// <summary>
    /// The version moves only if the keyword was present, unlike the value setters, which raise it
    /// even for an equal value.
    /// </summary>
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>
    /// These are live views of what was set here; shader defaults do not appear in them.
    /// </summary>
    internal IReadOnlyDictionary<int, float> Floats => _floats;
    internal IReadOnlyDictionary<int, Vector4> Vectors => _vectors;
    internal IReadOnlyDictionary<int, Texture2D?> Textures => _textures;
    internal IReadOnlyDictionary<int, RenderTexture> RenderTextures => _targets;
}

/// <summary>
/// Per-renderer overrides applied over the materials at draw time; the materials stay untouched and no
/// declaration is checked.
/// </summary>
public sealed class PropertyOverrides
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();

    /// <summary>
    /// Counts entries, not values: an override of 0 or a null texture makes the block non-empty.
    /// </summary>
    public bool isEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;
    public int version { get; private set; }

    public void Clear() { _floats.Clear(); _vectors.Clear(); _textures.Clear(); version++; }

    public void SetFloat(int id, float v) { _floats[id] = v; version++; }
    public void SetColor(int id, Color c) { _vectors[id] = new Vector4(c.r, c.g, c.b, c.a); version++; }
    public void SetVector(int id, Vector4 v) { _vectors[id] = v; version++; }
    /// <summary>
    /// Null is stored as an entry, not removed as in Material, so HasTexture then returns true
    /// while GetTexture returns null.
    /// </summary>
    public void SetTexture(int id, Texture2D? t) { _textures[id] = t; version++; }
    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);

    /// <summary>
    /// Needed because GetFloat returns 0 both for an override of 0 and for none.
    /// </summary>
    public bool HasFloat(int id) => _floats.ContainsKey(id);
    public bool HasVector(int id) => _vectors.ContainsKey(id);
    public bool HasTexture(int id) => _textures.ContainsKey(id);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    /// <summary>
    /// Without an override this is (0, 0, 0, 0), not the white that Material falls back to.
    /// </summary>
    public Color GetColor(int id) { var v = GetVector(id); return new Color(v.X, v.Y, v.Z, v.W); }
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var v) ? v : null;

    /// <summary>Makes this block a copy of another.</summary>
    public void CopyFrom(PropertyOverrides other)
    {
        // Without this check, the clearing below would empty the source before it is read.
        if (ReferenceEquals(other, this)) return;
        _floats.Clear(); _vectors.Clear(); _textures.Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        // Raises this block's own count instead of taking the other's: if both stood at 5, taking
        // it would hide the change.
        version++;
    }

    internal IReadOnlyDictionary<int, float> Floats => _floats;
    internal IReadOnlyDictionary<int, Vector4> Vectors => _vectors;
    internal IReadOnlyDictionary<int, Texture2D?> Textures => _textures;
}
