using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>What a drawable needs while it adds itself to the frame's draw list.</summary>
public sealed class DrawContext
{
    private Vector2 _effectOffset;
    private Color _effectColor;
    private bool _inEffect;

    public DrawList List { get; internal set; } = null!;
    public ScreenMapper Mapper { get; internal set; }
    /// <summary>Alpha of the canvas groups above the drawable.</summary>
    public float Alpha { get; internal set; } = 1f;
    public object? Source { get; internal set; }

    internal void BeginEffect(Vector2 offset, Color color) { _effectOffset = offset; _effectColor = color; _inEffect = true; }
    internal void EndEffect() { _inEffect = false; _effectOffset = Vector2.Zero; }

    /// <summary>The colour actually drawn: group alpha applied, or the effect's colour during an outline or shadow pass.</summary>
    public Color Final(Color c)
    {
        if (_inEffect) return _effectColor with { a = _effectColor.a * c.a * Alpha };
        return c with { a = c.a * Alpha };
    }

    public Vector2 Screen(in Matrix4x4 m, Vector2 local)
        => Mapper.ToScreen(Vector3.Transform(new Vector3(local + _effectOffset, 0), m));

    /// <summary>Screen pixels per local unit along y (text size).</summary>
    public float Scale(in Matrix4x4 m)
    {
        var a = Mapper.ToScreen(Vector3.Transform(Vector3.Zero, m));
        var b = Mapper.ToScreen(Vector3.Transform(Vector3.UnitY, m));
        return Vector2.Distance(a, b);
    }

    /// <summary>A textured rectangle in local space (y up); uv has v from the top.</summary>
    public void Rect(in Matrix4x4 m, RectF local, Texture2D? tex, RectF uv, Color color)
    {
        if (local.width <= 0 || local.height <= 0) return;
        var tl = Screen(m, new Vector2(local.xMin, local.yMax));
        var tr = Screen(m, new Vector2(local.xMax, local.yMax));
        var br = Screen(m, new Vector2(local.xMax, local.yMin));
        var bl = Screen(m, new Vector2(local.xMin, local.yMin));
        List.Quad(tex, tl, tr, br, bl, uv, Final(color), Source);
    }

    /// <summary>A triangle in local space with a texture coordinate per corner.</summary>
    public void Triangle(in Matrix4x4 m, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Texture2D? tex, Color color)
    {
        var sa = Screen(m, a);
        List.Quad(tex, sa, Screen(m, b), Screen(m, c), sa, uvA, uvB, uvC, uvA, Final(color), Source);
    }

    /// <summary>A text run in display order; topLeft and size in local units.</summary>
    public void Text(in Matrix4x4 m, string text, Font font, Vector2 topLeft, float size, float width, Color color)
    {
        float scale = Scale(m);
        List.Text(text, font, size * scale, Screen(m, topLeft), width * scale, Final(color), Source);
    }
}
