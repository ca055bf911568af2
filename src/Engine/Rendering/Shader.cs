using System.Collections.Concurrent;
using System.Numerics;

namespace LetterTrail.Engine;

public enum ShaderPropertyType { Color, Vector, Float, Texture }

/// <summary>How a pass writes into its target: over it, added onto it (GL ONE, ONE), alpha-blended, or laid over premultiplied.</summary>
public enum PassBlend { Replace, Additive, Alpha, Premultiplied }

/// <summary>One pass of a shader: its fragment source (content/shaders/NAME.fs) and blend state.</summary>
public sealed record ShaderPass(string fragment, PassBlend blend = PassBlend.Replace);

/// <summary>
/// One declared property: its type and default. A texture's default names what an empty slot samples
/// ("white", "black", "grey" or "bump"). <paramref name="uniform"/> is the program's name for it when
/// the declaration follows another naming convention than the program.
/// </summary>
public sealed record ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default, string defaultTexture = "white", string? uniform = null)
{
    public int id { get; } = Shader.PropertyToID(name);
    public string uniformName => uniform ?? name;
}

/// <summary>
/// A shader asset: the properties and keywords it declares and the program it draws with (a source
/// name under content/shaders, one fragment source per pass). Materials check their properties against
/// this declaration.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Shader> Registered = new(StringComparer.Ordinal);
    private static int _nextId;

    private readonly Dictionary<int, ShaderProperty> _byId = new();
    private readonly List<ShaderProperty> _properties = new();

    public Shader(string name, IEnumerable<ShaderProperty> properties, IEnumerable<string>? keywords = null,
        string program = "unlit", IEnumerable<ShaderPass>? passes = null, int renderQueue = 2000)
    {
        Name = name;
        foreach (var p in properties)
        {
            if (_byId.ContainsKey(p.id)) continue;
            _byId[p.id] = p;
            _properties.Add(p);
        }
        this.keywords = (keywords ?? Array.Empty<string>()).ToArray();
        this.program = program;
        this.passes = (passes ?? new[] { new ShaderPass(program, renderQueue >= 3000 ? PassBlend.Alpha : PassBlend.Replace) }).ToArray();
        this.renderQueue = renderQueue;
    }

    /// <summary>The name of the vertex and fragment sources (content/shaders/NAME.vs and .fs).</summary>
    public string program { get; }
    /// <summary>Fragment sources, one per pass; a one-pass shader uses its program's.</summary>
    public IReadOnlyList<ShaderPass> passes { get; }
    public int passCount => passes.Count;
    public IReadOnlyList<string> keywords { get; }
    /// <summary>2000 and above draw opaque; 3000 and above draw after, blended, back to front.</summary>
    public int renderQueue { get; }
    public IReadOnlyList<ShaderProperty> properties => _properties;

    public bool HasProperty(int id) => _byId.ContainsKey(id);
    public ShaderProperty? GetProperty(int id) => _byId.TryGetValue(id, out var p) ? p : null;

    /// <summary>A stable number per property name for the whole process.</summary>
    public static int PropertyToID(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));

    /// <summary>Makes a shader findable by its name (replacing one of the same name).</summary>
    public static Shader Register(Shader shader) { Registered[shader.Name] = shader; return shader; }

    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        return Registered.TryGetValue(name, out var s) ? s : null;
    }
}

/// <summary>The shaders the platform ships in content/shaders.</summary>
public static class BuiltinShaders
{
    private static readonly Vector4 White = Vector4.One;
    private static int _registered;

    /// <summary>Lit, with "_Color", "_MainTex", "_DetailMask", "_DetailAlbedoMap", "_EmissionMap", "_EmissionColor".</summary>
    public static readonly Shader Lit = new("Lit", new ShaderProperty[]
    {
        new("_Color", ShaderPropertyType.Color, White),
        new("_MainTex", ShaderPropertyType.Texture, defaultTexture: "white"),
        new("_MainTex_ST", ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0)),
        new("_DetailMask", ShaderPropertyType.Texture, defaultTexture: "black"),
        new("_DetailAlbedoMap", ShaderPropertyType.Texture, defaultTexture: "grey"),
        new("_EmissionMap", ShaderPropertyType.Texture, defaultTexture: "white"),
        new("_EmissionMap_ST", ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0)),
        new("_EmissionColor", ShaderPropertyType.Color, new Vector4(0, 0, 0, 1)),
    }, new[] { "_Emission", "_DETAIL_MULX2" }, program: "lit");

    /// <summary>The same lit program under the other naming: "_BaseColor", "_BaseMap", "_BaseColorMap", "_EmissionColorHDRP".</summary>
    public static readonly Shader LitAlt = new("LitAlt", new ShaderProperty[]
    {
        new("_BaseColor", ShaderPropertyType.Color, White, uniform: "_Color"),
        new("_BaseMap", ShaderPropertyType.Texture, defaultTexture: "white", uniform: "_MainTex"),
        new("_BaseMap_ST", ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0), uniform: "_MainTex_ST"),
        new("_BaseColorMap", ShaderPropertyType.Texture, defaultTexture: "grey", uniform: "_DetailAlbedoMap"),
        new("_EmissiveColorMap", ShaderPropertyType.Texture, defaultTexture: "white", uniform: "_EmissionMap"),
        new("_EmissiveColorMap_ST", ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0), uniform: "_EmissionMap_ST"),
        new("_EmissionColorHDRP", ShaderPropertyType.Color, new Vector4(0, 0, 0, 1), uniform: "_EmissionColor"),
    }, new[] { "_Emission", "_DETAIL_MULX2" }, program: "lit");

    public static readonly Shader Unlit = new("Unlit", new ShaderProperty[]
    {
        new("_Color", ShaderPropertyType.Color, White),
        new("_MainTex", ShaderPropertyType.Texture, defaultTexture: "white"),
        new("_MainTex_ST", ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0)),
    }, program: "unlit");

    /// <summary>Unlit, blended after the opaque geometry.</summary>
    public static readonly Shader UnlitTransparent = new("Unlit/Transparent", Unlit.properties, program: "unlit", renderQueue: 3000);

    /// <summary>Five passes: down-sample with the threshold, down-sample, add up, apply, show the bloom alone.</summary>
    public static readonly Shader Bloom = new("Bloom", new ShaderProperty[]
    {
        new("_MainTex", ShaderPropertyType.Texture, defaultTexture: "black"),
        new("_SourceTex", ShaderPropertyType.Texture, defaultTexture: "black"),
        new("_Filter", ShaderPropertyType.Vector),
        new("_Intensity", ShaderPropertyType.Float, new Vector4(1, 0, 0, 0)),
    }, program: "blit", passes: new ShaderPass[]
    {
        new("bloom_prefilter"), new("bloom_down"), new("bloom_up", PassBlend.Additive), new("bloom_apply"), new("bloom_debug"),
    });

    /// <summary>Copies "_MainTex" unchanged (effects that give up, the camera target with no effect left).</summary>
    public static readonly Shader Copy = new("Copy", new ShaderProperty[]
    {
        new("_MainTex", ShaderPropertyType.Texture, defaultTexture: "black"),
    }, program: "blit", passes: new ShaderPass[] { new("copy") });

    /// <summary>What a renderer draws with when its shader failed to compile or is missing: plain magenta-free grey, lit by nothing.</summary>
    public static readonly Shader Fallback = new("Fallback", new ShaderProperty[]
    {
        new("_Color", ShaderPropertyType.Color, Vector4.One),
    }, program: "fallback");

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        foreach (var s in new[] { Lit, LitAlt, Unlit, UnlitTransparent, Bloom, Copy, Fallback }) Shader.Register(s);
    }
}
