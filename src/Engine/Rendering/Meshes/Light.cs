using System.Numerics;

namespace LetterTrail.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light that lights only while its object is active and it is enabled. Directional and spot lights shine along the object's forward (+z).</summary>
public sealed class Light : Behaviour
{
    /// <summary>The lit shader takes this many lights; the brightest reach it first.</summary>
    public const int MaxLights = 4;

    internal static List<Light> Active => Runtime.Current.GetService<List<Light>>() ?? Runtime.Current.GetOrAddService(static () => new List<Light>());

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    /// <summary>Distance at which point and spot lights fade to nothing.</summary>
    public float range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    public Vector3 direction => transform.forward;

    /// <summary>The lights lighting now, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> GetActiveLights() => Active;

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);
}

public enum AmbientMode { Flat }
public enum ReflectionSource { Skybox, Custom }

/// <summary>The world's lighting settings: a flat ambient colour and the reflection source.</summary>
public sealed class SceneLighting
{
    private static SceneLighting Current => Runtime.Current.GetService<SceneLighting>() ?? Runtime.Current.GetOrAddService(static () => new SceneLighting());

    private AmbientMode _ambientMode = AmbientMode.Flat;
    private Color _ambientLight = new(0.2f, 0.2f, 0.2f, 1f);
    private ReflectionSource _reflectionSource = ReflectionSource.Skybox;
    private Color _reflectionColor = Color.black;

    public static AmbientMode ambientMode { get => Current._ambientMode; set => Current._ambientMode = value; }
    public static Color ambientLight { get => Current._ambientLight; set => Current._ambientLight = value; }
    /// <summary>Stored for the content that sets it; the lit shader has no reflections to use it.</summary>
    public static ReflectionSource reflectionSource { get => Current._reflectionSource; set => Current._reflectionSource = value; }
    public static Color customReflectionColor { get => Current._reflectionColor; set => Current._reflectionColor = value; }
}
