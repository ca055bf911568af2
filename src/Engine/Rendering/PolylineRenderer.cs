using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine;

/// <summary>
/// A line through points, drawn in world space (through the main camera) or, under a canvas, in its local
/// space in canvas order. Width runs from start to end; a texture repeats along the line.
/// </summary>
public sealed class PolylineRenderer : Behaviour, IWorldDrawable
{
    [NoCopy] private Vector3[] _points = new Vector3[8];
    [NoCopy] private Vector2[] _screen = new Vector2[8];
    private int _count;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) { Array.Resize(ref _points, Math.Max(value, _points.Length * 2)); Array.Resize(ref _screen, _points.Length); }
            _count = value;
        }
    }

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public Color color { get => startColor; set { startColor = value; endColor = value; } }
    public Texture2D? texture { get; set; }
    /// <summary>Texture repeats per line width along the line; 0 stretches it once.</summary>
    public float textureTiling { get; set; } = 1f;
    /// <summary>Points are world positions (true) or local to this object (false).</summary>
    public bool useWorldSpace { get; set; }
    public int sortingOrder { get; set; }

    public bool UnderCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return true;
            return false;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), "index " + index + " is outside the " + _count + " points");
        _points[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), "index " + index + " is outside the " + _count + " points");
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(_points);
    }

    protected override void OnEnable() => UiSystem.Current.Register(this);
    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    public void Draw(DrawContext context)
    {
        if (_count < 2) return;
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        float scale = useWorldSpace ? context.Scale(Matrix4x4.Identity) : context.Scale(m);
        for (int i = 0; i < _count; i++) _screen[i] = context.Mapper.ToScreen(Vector3.Transform(_points[i], m));
        float w0 = startWidth * widthMultiplier * scale, w1 = endWidth * widthMultiplier * scale;
        var pts = new ReadOnlySpan<Vector2>(_screen, 0, _count);
        if (MathF.Abs(w0 - w1) < 0.01f && startColor == endColor)
        {
            context.List.Polyline(pts, w0, context.Final(startColor), texture, texture == null ? 0 : textureTiling, this);
            return;
        }
        // Tapering or a colour ramp: one stroke per segment with the width and colour at its middle.
        float total = 0;
        for (int i = 0; i + 1 < _count; i++) total += Vector2.Distance(pts[i], pts[i + 1]);
        float run = 0;
        for (int i = 0; i + 1 < _count; i++)
        {
            float len = Vector2.Distance(pts[i], pts[i + 1]);
            float t = total <= 0 ? 0 : (run + len / 2) / total;
            run += len;
            context.List.Polyline(pts.Slice(i, 2), w0 + (w1 - w0) * t, context.Final(Color.Lerp(startColor, endColor, t)), texture, texture == null ? 0 : textureTiling, this);
        }
    }
}
