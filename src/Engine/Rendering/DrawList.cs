using System.Numerics;

namespace LetterTrail.Engine;

public enum DrawOp : byte { FillRect, RoundedRect, Quad, Text, Polyline, Circle, PushClip, PopClip, Scene3D }

/// <summary>One drawing command in screen pixels (origin top-left, y down).</summary>
public struct DrawCommand
{
    public DrawOp Op;
    public RectF Rect;
    public RectF Uv;
    public Color Color;
    public float Radius;
    public float Width;
    public float Tiling;
    public Texture2D? Texture;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public int First;
    public int Count;
    public object? Source;
}

/// <summary>What a frame draws, in order; the desktop device executes it, the headless one keeps it.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private Vector2[] _points = new Vector2[1024];
    private Vector2[] _uvs = new Vector2[1024];
    private int _count;
    private int _pointCount;
    private int _clipDepth;

    public Color ClearColor { get; set; } = new(0.98f, 0.95f, 0.86f, 1f);
    /// <summary>Set while the frame draws its own cursor image, so the window hides the system one.</summary>
    public bool HideSystemCursor { get; set; }
    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _count);
    public ReadOnlySpan<Vector2> Points => new(_points, 0, _pointCount);
    public ReadOnlySpan<Vector2> PointUvs => new(_uvs, 0, _pointCount);
    public ref readonly DrawCommand this[int i] => ref _commands[i];

    public void Clear() { _count = 0; _pointCount = 0; _clipDepth = 0; }

    private ref DrawCommand Add(DrawOp op)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    private int AddPoints(int n)
    {
        if (_pointCount + n > _points.Length)
        {
            int size = Math.Max(_points.Length * 2, _pointCount + n);
            Array.Resize(ref _points, size);
            Array.Resize(ref _uvs, size);
        }
        int first = _pointCount;
        _pointCount += n;
        return first;
    }

    public void FillRect(RectF r, Color c, object? source = null)
    {
        ref var cmd = ref Add(DrawOp.FillRect);
        cmd.Rect = r; cmd.Color = c; cmd.Source = source;
    }

    public void RoundedRect(RectF r, float radius, Color c, object? source = null)
    {
        ref var cmd = ref Add(DrawOp.RoundedRect);
        cmd.Rect = r; cmd.Radius = radius; cmd.Color = c; cmd.Source = source;
    }

    public void Circle(Vector2 centre, float radius, Color c, object? source = null)
    {
        ref var cmd = ref Add(DrawOp.Circle);
        cmd.Rect = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2);
        cmd.Radius = radius; cmd.Color = c; cmd.Source = source;
    }

    /// <summary>Axis-aligned textured rectangle; uv in 0..1 with v from the top.</summary>
    public void Texture(Texture2D? tex, RectF dest, RectF uv, Color tint, object? source = null)
    {
        Quad(tex,
            new Vector2(dest.xMin, dest.yMin), new Vector2(dest.xMax, dest.yMin),
            new Vector2(dest.xMax, dest.yMax), new Vector2(dest.xMin, dest.yMax),
            uv, tint, source);
    }

    /// <summary>A textured quad with corners top-left, top-right, bottom-right, bottom-left.</summary>
    public void Quad(Texture2D? tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RectF uv, Color tint, object? source = null)
    {
        int first = AddPoints(4);
        _points[first] = tl; _points[first + 1] = tr; _points[first + 2] = br; _points[first + 3] = bl;
        _uvs[first] = new Vector2(uv.xMin, uv.yMin); _uvs[first + 1] = new Vector2(uv.xMax, uv.yMin);
        _uvs[first + 2] = new Vector2(uv.xMax, uv.yMax); _uvs[first + 3] = new Vector2(uv.xMin, uv.yMax);
        ref var cmd = ref Add(DrawOp.Quad);
        cmd.Texture = tex; cmd.Uv = uv; cmd.Color = tint; cmd.First = first; cmd.Count = 4; cmd.Source = source;
        cmd.Rect = RectF.MinMax(Min4(tl.X, tr.X, br.X, bl.X), Min4(tl.Y, tr.Y, br.Y, bl.Y), Max4(tl.X, tr.X, br.X, bl.X), Max4(tl.Y, tr.Y, br.Y, bl.Y));
    }

    /// <summary>A quad with its own texture coordinate at each corner (triangles pass a repeated corner).</summary>
    public void Quad(Texture2D? tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color tint, object? source = null)
    {
        Quad(tex, tl, tr, br, bl, default, tint, source);
        int first = _commands[_count - 1].First;
        _uvs[first] = uvTl; _uvs[first + 1] = uvTr; _uvs[first + 2] = uvBr; _uvs[first + 3] = uvBl;
        _commands[_count - 1].Uv = RectF.MinMax(Min4(uvTl.X, uvTr.X, uvBr.X, uvBl.X), Min4(uvTl.Y, uvTr.Y, uvBr.Y, uvBl.Y), Max4(uvTl.X, uvTr.X, uvBr.X, uvBl.X), Max4(uvTl.Y, uvTr.Y, uvBr.Y, uvBl.Y));
    }

    /// <summary>A text run with its measured width, so tests and batching know its extent.</summary>
    public void Text(string text, Font? font, float size, Vector2 topLeft, float width, Color c, object? source = null)
    {
        Text(text, font, size, topLeft, c, source);
        _commands[_count - 1].Rect.width = width;
    }

    /// <summary>
    /// Draw calls the window device needs for this list: a new batch starts whenever the texture changes
    /// (text counts as its font's atlas) and at every clip change.
    /// </summary>
    public int CountBatches()
    {
        int batches = 0;
        object? current = null;
        bool open = false;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            if (c.Op is DrawOp.PushClip or DrawOp.PopClip) { open = false; continue; }
            object key = c.Op == DrawOp.Text ? (object?)c.Font?.Path ?? "font" : (object?)c.Texture ?? "white";
            if (open && ReferenceEquals(key, current)) continue;
            if (open && key is string a && current is string b && a == b) continue;
            batches++;
            current = key;
            open = true;
        }
        return batches;
    }

    /// <summary>A run of text already in display order, drawn from its top-left corner.</summary>
    public void Text(string text, Font? font, float size, Vector2 topLeft, Color c, object? source = null)
    {
        ref var cmd = ref Add(DrawOp.Text);
        cmd.Text = text; cmd.Font = font; cmd.FontSize = size; cmd.Color = c; cmd.Source = source;
        cmd.Rect = new RectF(topLeft.X, topLeft.Y, 0, size);
    }

    public void Polyline(ReadOnlySpan<Vector2> pts, float width, Color c, Texture2D? tex = null, float tiling = 0, object? source = null)
    {
        if (pts.Length < 2) return;
        int first = AddPoints(pts.Length);
        pts.CopyTo(new Span<Vector2>(_points, first, pts.Length));
        ref var cmd = ref Add(DrawOp.Polyline);
        cmd.First = first; cmd.Count = pts.Length; cmd.Width = width; cmd.Color = c; cmd.Texture = tex; cmd.Tiling = tiling; cmd.Source = source;
    }

    /// <summary>A camera's 3D pass (meshes, labels, its image effects), drawn at this point of the list.</summary>
    public void Scene3D(RenderView view)
    {
        ref var cmd = ref Add(DrawOp.Scene3D);
        cmd.Source = view;
        cmd.Count = view.Items.Count;
        cmd.Rect = new RectF(0, 0, view.width, view.height);
    }

    public void PushClip(RectF r)
    {
        _clipDepth++;
        ref var cmd = ref Add(DrawOp.PushClip);
        cmd.Rect = r;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        Add(DrawOp.PopClip);
    }

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

    /// <summary>A readable dump, one command per line (headless screenshots, test failures).</summary>
    public string Dump()
    {
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < _count; i++)
        {
            var c = _commands[i];
            sb.Append(inv, $"{i} {c.Op} rect=({c.Rect.x:0.#},{c.Rect.y:0.#},{c.Rect.width:0.#},{c.Rect.height:0.#}) color=({c.Color.r:0.##},{c.Color.g:0.##},{c.Color.b:0.##},{c.Color.a:0.##})");
            if (c.Texture != null) sb.Append(" tex=").Append(c.Texture.Name);
            if (c.Text != null) sb.Append(" text=\"").Append(c.Text).Append('"');
            if (c.Op == DrawOp.Polyline) sb.Append(inv, $" points={c.Count} width={c.Width:0.#}");
            if (c.Source is EngineObject o) sb.Append(" src=").Append(o.Name);
            if (c.Source is RenderView v) sb.Append(" camera=").Append(v.camera?.Name).Append(inv, $" items={c.Count} effects={v.Effects.Count}");
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>A TrueType font by file; the device loads glyphs, the engine measures from the same file.</summary>
public sealed class Font : EngineObject
{
    public string Path { get; }
    public Font(string path, string? name = null) { Path = path; Name = name ?? System.IO.Path.GetFileNameWithoutExtension(path); }
}
