using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine;

/// <summary>
/// A camera's place in the draw order: when drawn it collects the renderers, labels, lights and effects
/// it sees into its <see cref="RenderView"/> (morphing and skinning what changed) and adds the 3D pass
/// to the draw list. Nothing is allocated once the lists have grown.
/// </summary>
internal sealed class CameraPass : IWorldDrawable
{
    private static readonly Comparison<RenderItem> Order = CompareItems;
    private readonly Camera _camera;
    private readonly RenderView _view = new();
    private readonly List<ImageEffect> _effects = new();

    public CameraPass(Camera camera) { _camera = camera; _view.camera = camera; }

    public bool isActiveAndEnabled => _camera.isActiveAndEnabled;
    public bool UnderCanvas => false;
    public int sortingOrder => _camera.sceneSortingOrder;

    public void Draw(DrawContext context)
    {
        var view = Build(Runtime.Current.Device.Width, Runtime.Current.Device.Height);
        if (view.Items.Count == 0 && !view.NeedsTarget) return;
        context.List.Scene3D(view);
    }

    /// <summary>
    /// Fills the view for a screen size, over the whole screen or only the screen area given (in pixels, top-left
    /// origin); nothing is collected when that area is off the screen. Tests call it directly.
    /// </summary>
    internal RenderView Build(int width, int height, RectF? area = null)
    {
        var v = _view;
        var cam = _camera;
        v.width = width;
        v.height = height;
        v.viewport = area is { } a ? Snap(a, width, height) : new PixelRect(0, 0, width, height);
        v.worldToCamera = cam.worldToCameraMatrix;
        v.view = RenderBoundary.View(v.worldToCamera);
        v.projection = RenderBoundary.Projection(cam, height == 0 ? 1 : (float)width / height);
        if (v.viewport.IsEmpty)
        {
            v.Items.Clear();
            v.Effects.Clear();
            cam.lastView = v;
            return v;
        }
        if (v.viewport != new PixelRect(0, 0, width, height)) v.projection *= Narrow(v.viewport, width, height);
        v.cameraPosition = cam.transform.position;
        v.background = cam.backgroundColor;
        v.clearColor = cam.clearFlags == CameraClear.SolidColor;
        v.ambient = SceneLighting.ambientLight;
        v.Items.Clear();
        v.Effects.Clear();
        cam.gameObject.GetComponents(_effects);
        foreach (var e in _effects) if (e.isActiveAndEnabled) v.Effects.Add(e);
        v.hdr = cam.allowHDR;
        CollectLights(v);
        var forward = cam.transform.forward;
        var renderers = Renderer.Active;
        long frame = Runtime.Current.FrameCount;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.visible || !r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh;
            SkinnedMeshRenderer? skin = null;
            Matrix4x4 model;
            if (r is SkinnedMeshRenderer s)
            {
                mesh = s.sharedMesh;
                if (mesh == null) continue;
                if (s.DeformedFrame != frame) { s.UpdateDeformation(); s.DeformedFrame = frame; }
                skin = s;
                model = s.deformedInWorldSpace ? Matrix4x4.Identity : s.transform.localToWorldMatrix;
            }
            else
            {
                mesh = ((MeshRenderer)r).mesh;
                if (mesh == null) continue;
                model = r.transform.localToWorldMatrix;
            }
            float depth = Vector3.Dot(r.transform.position - v.cameraPosition, forward);
            var block = r.ActiveOverrides;
            for (int sub = 0; sub < mesh.subMeshCount; sub++)
            {
                if (mesh.GetTriangles(sub).Length == 0) continue;
                var mat = r.MaterialForSlot(sub);
                if (mat == null) continue;
                v.Items.Add(new RenderItem { renderer = r, mesh = mesh, submesh = sub, material = mat, block = block, model = model, skin = skin, depth = depth, transparent = mat.isTransparent });
            }
        }
        var labels = TextLabel3D.Active;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.isActiveAndEnabled || string.IsNullOrEmpty(l.text) || (cam.cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            v.Items.Add(new RenderItem { label = l, model = l.transform.localToWorldMatrix, depth = Vector3.Dot(l.transform.position - v.cameraPosition, forward), transparent = true });
        }
        v.Items.Sort(Order);
        cam.lastView = v;
        return v;
    }

    /// <summary>The area grown to whole pixels and kept on the screen.</summary>
    internal static PixelRect Snap(RectF area, int width, int height)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.x)), y0 = Math.Max(0, (int)MathF.Floor(area.y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.x + area.width)), y1 = Math.Min(height, (int)MathF.Ceiling(area.y + area.height));
        return x1 <= x0 || y1 <= y0 ? new PixelRect(0, 0, 0, 0) : new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Clip space of the whole screen to clip space of one rectangle of it (GL's y points up).</summary>
    internal static Matrix4x4 Narrow(PixelRect r, int width, int height)
    {
        float x0 = 2f * r.x / width - 1, x1 = 2f * (r.x + r.width) / width - 1;
        float y0 = 1 - 2f * (r.y + r.height) / height, y1 = 1 - 2f * r.y / height;
        return Matrix4x4.CreateScale(2 / (x1 - x0), 2 / (y1 - y0), 1)
             * Matrix4x4.CreateTranslation(-(x1 + x0) / (x1 - x0), -(y1 + y0) / (y1 - y0), 0);
    }

    private static void CollectLights(RenderView v)
    {
        v.lightCount = 0;
        var lights = Light.Active;
        for (int i = 0; i < lights.Count && v.lightCount < Light.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            var t = l.transform;
            v.Lights[v.lightCount++] = new LightItem
            {
                type = l.type,
                position = t.position,
                direction = Vector3.Normalize(t.forward),
                color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity,
                range = MathF.Max(1e-3f, l.range),
                cosHalfAngle = MathF.Cos(l.spotAngle * MathF.PI / 360f),
            };
        }
    }

    // Opaque first (near to far, in list order on ties); transparent after, far to near.
    private static int CompareItems(RenderItem a, RenderItem b)
    {
        if (a.transparent != b.transparent) return a.transparent ? 1 : -1;
        return a.transparent ? b.depth.CompareTo(a.depth) : a.depth.CompareTo(b.depth);
    }
}
