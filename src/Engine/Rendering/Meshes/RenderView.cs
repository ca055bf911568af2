using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>One thing the 3D pass draws: a submesh with its material, or a text label.</summary>
public struct RenderItem
{
    public Renderer? renderer;
    public Mesh? mesh;
    public int submesh;
    public Material? material;
    public PropertyOverrides? block;
    /// <summary>Object to world (identity for skinned meshes, whose deformed vertices are already in the world).</summary>
    public Matrix4x4 model;
    /// <summary>The skinned renderer whose deformed arrays replace the mesh's positions and normals.</summary>
    public SkinnedMeshRenderer? skin;
    public TextLabel3D? label;
    /// <summary>Distance along the camera's forward, for sorting.</summary>
    public float depth;
    public bool transparent;
}

/// <summary>A light as the lit shader receives it, in the world's (left-handed) coordinates.</summary>
public struct LightItem
{
    public LightType type;
    public Vector3 position;
    public Vector3 direction;
    /// <summary>Colour times intensity, linear.</summary>
    public Vector3 color;
    public float range;
    public float cosHalfAngle;
}

/// <summary>Whole screen pixels, top-left origin.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
}

/// <summary>
/// What one camera draws this frame, built by the engine and executed by the device: the matrices
/// already converted to the renderer's right-handed convention, the items in draw order (opaque first,
/// then transparent back to front), up to four lights, the ambient colour and the enabled effects.
/// </summary>
public sealed class RenderView
{
    public Camera? camera;
    public int width, height;
    /// <summary>
    /// The part of the screen the pass covers: the whole screen, or a model view's element. The projection is
    /// already narrowed to it, so a point lands on the same pixel either way and the device renders only this part.
    /// </summary>
    public PixelRect viewport;
    /// <summary>World to camera in the world's convention (camera looks along +z).</summary>
    public Matrix4x4 worldToCamera;
    /// <summary>World to eye space for GL: <see cref="worldToCamera"/> with z mirrored (the eye looks along -z).</summary>
    public Matrix4x4 view;
    public Matrix4x4 projection;
    public Vector3 cameraPosition;
    public Color background;
    public bool clearColor;
    public bool hdr;
    public Color ambient;
    public readonly LightItem[] Lights = new LightItem[Light.MaxLights];
    public int lightCount;
    public readonly List<RenderItem> Items = new();
    public readonly List<ImageEffect> Effects = new();

    /// <summary>True when the device must render into an off-screen target first.</summary>
    public bool NeedsTarget
    {
        get
        {
            foreach (var e in Effects) if (e.isActiveAndEnabled) return true;
            return false;
        }
    }
}
