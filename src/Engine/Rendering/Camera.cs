using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine;

public enum CameraClear { SolidColor, Depth, Nothing }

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
    /// <summary>What the 3D pass clears first. Depth keeps what the draw list drew before it (2D in the world).</summary>
    public CameraClear clearFlags { get; set; } = CameraClear.Depth;
    /// <summary>Layers (bit per layer) whose renderers this camera draws.</summary>
    public int cullingMask { get; set; } = ~0;
    /// <summary>Render into a 16-bit float target when an effect is on (8-bit where the device cannot).</summary>
    public bool allowHDR { get; set; } = true;
    /// <summary>Where the 3D pass sits among world drawables and camera canvases (overlays always come after).</summary>
    public int sceneSortingOrder { get; set; }

    [NoCopy] private CameraPass? _pass;
    /// <summary>What the 3D pass of the last drawn frame held (tests, tools).</summary>
    public RenderView? lastView { get; internal set; }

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

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
        _pass ??= new CameraPass(this);
        UiSystem.Of(Runtime.Current).Register(_pass);
    }

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        if (_pass != null) UiSystem.Of(Runtime.Current).Unregister(_pass);
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>World to camera space, the camera looking along +z (the world's left-handed convention).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The GL projection (right-handed eye space looking along -z, clip depth -1..1) for this camera.</summary>
    public Matrix4x4 projectionMatrix => RenderBoundary.Projection(this, aspect);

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
