using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// A camera looking along its forward (+z) axis; orthographic by default. Screen points are in pixels,
/// origin bottom-left, y up; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static List<Camera> Enabled => Runtime.Current.GetService<List<Camera>>() ?? Runtime.Current.GetOrAddService(static () => new List<Camera>());

    public bool orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public float depth { get; set; }

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Enabled)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public int pixelWidth => Runtime.Current.Device.Width;
    public int pixelHeight => Runtime.Current.Device.Height;
    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    protected override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected override void OnDisable() => Enabled.Remove(this);
    protected override void OnDestroy() => Enabled.Remove(this);

    /// <summary>World units covered by one screen pixel at a distance in front of the camera.</summary>
    public float WorldUnitsPerPixel(float distance)
    {
        float h = orthographic ? orthographicSize * 2 : 2 * distance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return h / Math.Max(1, pixelHeight);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = transform.InverseTransformPoint(world);
        return ViewToScreen(v);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float upp = WorldUnitsPerPixel(screen.Z);
        var local = new Vector3((screen.X - pixelWidth * 0.5f) * upp, (screen.Y - pixelHeight * 0.5f) * upp, screen.Z);
        return transform.TransformPoint(local);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, pixelWidth), s.Y / Math.Max(1, pixelHeight), s.Z);
    }

    /// <summary>The ray through a screen point: origin on the near plane, unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        if (orthographic) return (near, Vector3.Normalize(transform.forward));
        var far = ScreenToWorldPoint(new Vector3(screen, farClipPlane));
        return (near, Vector3.Normalize(far - near));
    }

    private Vector3 ViewToScreen(Vector3 v)
    {
        float upp = WorldUnitsPerPixel(v.Z);
        if (upp == 0 || (!orthographic && v.Z <= 0)) return new Vector3(float.NaN, float.NaN, v.Z);
        return new Vector3(v.X / upp + pixelWidth * 0.5f, v.Y / upp + pixelHeight * 0.5f, v.Z);
    }
}
