/*
 * Turns a sprite and a rectangle into textured quads or triangles for the draw context. OnPopulate
 * picks the route: one quad, a grid of nine cells that keeps the borders from stretching, or a
 * partial fill. Horizontal and vertical fills crop one quad, and other fill methods go to Radial,
 * which builds a fan of triangles around the centre. Local y runs up while texture v runs down, so
 * each route flips v.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>A sprite (or plain colour) drawn simple, 9-sliced or filled.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise { get; set; } = true;
    public int fillOrigin { get; set; }
    /// <summary>Local units per sprite border pixel in sliced mode.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>
    /// Without a sprite the image asks for no space, though it still draws a plain rectangle at
    /// whatever size it is given.
    /// </summary>
    public override float preferredWidth => sprite?.rect.width ?? 0;
    public override float preferredHeight => sprite?.rect.height ?? 0;

    protected override void OnPopulate(DrawContext context, in Matrix4x4 world, Color color)
    {
        var s = sprite ?? UiSprites.White;
        var r = rectTransform.rect;
        switch (type)
        {
            // A sliced image whose sprite has no border falls through to the single quad, where
            // preserveAspect applies. The nine-cell route ignores that flag.
            case ImageType.Sliced when s.border != Vector4.Zero:
                Sliced(context, world, r, s, color);
                break;
            case ImageType.Filled:
                if (preserveAspect) r = FitAspect(r, s);
                Filled(context, world, r, s, color);
                break;
            default:
                if (preserveAspect) r = FitAspect(r, s);
                context.Rect(world, r, s.texture, s.UvRect, color);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Sprite s)
    {
        if (s.rect.height <= 0 || r.height <= 0) return r;
        float aspect = s.rect.width / s.rect.height;
        float w = r.width, h = r.height;
        // Shrinks the side that is too long and keeps the centre: a square sprite in a 200 by 100
        // rectangle is drawn 100 by 100.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = r.center;
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }

    private void Sliced(DrawContext context, in Matrix4x4 world, RectF r, Sprite s, Color color)
    {
        var tex = s.texture;
        var b = s.border * pixelsPerUnitMultiplier;
        // Borders wider than the rectangle are scaled down together so that they meet instead of
        // crossing. Borders of 20 and 20 in a width of 30 get the factor 0.75 and become 15 each.
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax };
        var uv = s.UvRect;
        float tw = tex.width, th = tex.height;
        var sb = s.border;
        // Texture cuts use the unscaled sprite border, so resizing the drawn border never changes
        // which pixels belong to it.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + sb.X / tw, uv.xMax - sb.Z / tw, uv.xMax };
        // v runs from the top; index 0 is the bottom edge.
        Span<float> vs = stackalloc float[] { uv.yMax, uv.yMax - sb.Y / th, uv.yMin + sb.W / th, uv.yMin };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var cell = RectF.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                // The v cuts descend as j rises, so the upper cut j + 1 is the minimum.
                var cellUv = RectF.MinMax(us[i], vs[j + 1], us[i + 1], vs[j]);
                context.Rect(world, cell, tex, cellUv, color);
            }
    }

    private void Filled(DrawContext context, in Matrix4x4 world, RectF r, Sprite s, Color color)
    {
        float f = _fillAmount;
        // An empty fill draws nothing, which also spares Radial a zero sweep.
        if (f <= 0) return;
        var uv = s.UvRect;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Quad and texture are cut by the same fraction, so the sprite is uncovered rather
                // than squeezed. At 0.25 a width of 200 shows 50 units and a quarter of the
                // texture width.
                float w = r.width * f, uw = uv.width * f;
                var part = fillOrigin == FillOrigin.Right ? new RectF(r.xMax - w, r.y, w, r.height) : new RectF(r.x, r.y, w, r.height);
                var puv = fillOrigin == FillOrigin.Right ? new RectF(uv.xMax - uw, uv.y, uw, uv.height) : new RectF(uv.x, uv.y, uw, uv.height);
                context.Rect(world, part, s.texture, puv, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f, vh = uv.height * f;
                // Because v runs down, a fill from the top takes the start of the v range and a
                // fill from the bottom takes its end.
                var part = fillOrigin == FillOrigin.Top ? new RectF(r.x, r.yMax - h, r.width, h) : new RectF(r.x, r.y, r.width, h);
                var puv = fillOrigin == FillOrigin.Top ? new RectF(uv.x, uv.y, uv.width, vh) : new RectF(uv.x, uv.yMax - vh, uv.width, vh);
                context.Rect(world, part, s.texture, puv, color);
                break;
            }
            default:
                Radial(context, world, r, s, uv, color);
                break;
        }
    }

    private void Radial(DrawContext context, in Matrix4x4 world, RectF r, Sprite s, RectF uv, Color color)
    {
        var c = r.center;
        // Degrees count counter-clockwise from the right-hand side, and any other origin starts at
        // the bottom.
        float start = fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float sweep = _fillAmount * 360f;
        float dir = fillClockwise ? -1f : 1f;
        // Split at the corners so each triangle's outer edge lies on one side of the rectangle.
        Span<float> offsets = stackalloc float[6];
        int n = 0;
        offsets[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMax, r.yMax), new(r.xMin, r.yMax), new(r.xMin, r.yMin), new(r.xMax, r.yMin) };
        foreach (var k in corners)
        {
            float a = MathF.Atan2(k.Y - c.Y, k.X - c.X) * 180f / MathF.PI;
            // The corner's distance from the start in the fill direction, brought into 0 to 360
            // because % keeps the sign. In a square filled clockwise from the bottom (270), the
            // bottom-left corner at -135 gives 405, so 45.
            float d = ((a - start) * dir % 360f + 360f) % 360f;
            // Only corners strictly inside the sweep are added, so start, end and four corners fit
            // the six slots.
            if (d > 0 && d < sweep) offsets[n++] = d;
        }
        offsets[n++] = sweep;
        // The corners were visited in a fixed order, not in fill order, and neighbouring offsets
        // must bound one triangle.
        offsets.Slice(0, n).Sort();
        var uc = UvAt(r, uv, c);
        for (int i = 0; i + 1 < n; i++)
        {
            // Skips slivers where a corner nearly coincides with the end of the sweep.
            if (offsets[i + 1] - offsets[i] <= 1e-4f) continue;
            var p0 = Edge(r, c, start + dir * offsets[i]);
            var p1 = Edge(r, c, start + dir * offsets[i + 1]);
            context.Triangle(world, c, p0, p1, uc, UvAt(r, uv, p0), UvAt(r, uv, p1), s.texture, color);
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the first side it meets, which is the smaller of the two
    /// distances. In a 200 by 100 rectangle centred on the origin, 45 degrees meets the top side at
    /// (50, 50). Directions almost parallel to an axis skip that division.
    /// </summary>
    private static Vector2 Edge(RectF r, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (MathF.Abs(d.X) > 1e-6f) t = MathF.Min(t, ((d.X > 0 ? r.xMax : r.xMin) - c.X) / d.X);
        if (MathF.Abs(d.Y) > 1e-6f) t = MathF.Min(t, ((d.Y > 0 ? r.yMax : r.yMin) - c.Y) / d.Y);
        return c + d * t;
    }

    private static Vector2 UvAt(RectF r, RectF uv, Vector2 p)
        => new(uv.xMin + (p.X - r.xMin) / r.width * uv.width, uv.yMax - (p.Y - r.yMin) / r.height * uv.height);
}
