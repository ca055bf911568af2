using System.Numerics;
using LetterTrail.Engine.Drawing;
using DrawingCanvas = LetterTrail.Engine.Drawing.Canvas;

namespace LetterTrail.Engine.UI;

/// <summary>
/// The basic kit's sprites, painted once into one atlas (so a screen of widgets shares a texture).
/// Shapes are white and take their colour from the image tint.
/// </summary>
public static class UiSprites
{
    private const int AtlasSize = 512;
    private static readonly Lazy<Kit> Built = new(Build);

    public static Texture2D Atlas => Built.Value.Atlas;
    /// <summary>A plain white patch: images without a sprite.</summary>
    public static Sprite White => Built.Value.White;
    /// <summary>Rounded rectangle, 9-sliced (panels, input fields).</summary>
    public static Sprite RoundedRect => Built.Value.RoundedRect;
    /// <summary>Rounded button face with a darker lower rim, 9-sliced.</summary>
    public static Sprite Button => Built.Value.Button;
    /// <summary>Rounded frame line, 9-sliced (focus rings, card edges).</summary>
    public static Sprite Frame => Built.Value.Frame;
    public static Sprite Circle => Built.Value.Circle;
    /// <summary>A circle fading to transparent at the rim (particles, glows).</summary>
    public static Sprite SoftCircle => Built.Value.SoftCircle;
    public static Sprite Star => Built.Value.Star;
    public static Sprite Checkmark => Built.Value.Checkmark;
    /// <summary>A round slider handle with a soft lower edge.</summary>
    public static Sprite Knob => Built.Value.Knob;
    /// <summary>Icons painted, not written: no font needs a glyph for them.</summary>
    public static Sprite Reload => Built.Value.Reload;
    public static Sprite ArrowBack => Built.Value.ArrowBack;
    public static Sprite Cross => Built.Value.Cross;
    /// <summary>A padlock: what cannot be chosen yet.</summary>
    public static Sprite Lock => Built.Value.Lock;

    private sealed record Kit(Texture2D Atlas, Sprite White, Sprite RoundedRect, Sprite Button, Sprite Frame, Sprite Circle,
        Sprite SoftCircle, Sprite Star, Sprite Checkmark, Sprite Knob, Sprite Reload, Sprite ArrowBack, Sprite Cross, Sprite Lock);

    private static Kit Build()
    {
        // Painted when first drawn and again only if its pixels are asked for after the upload let them go.
        var tex = Texture2D.Painted(AtlasSize, AtlasSize, () => PaintKit().Pixels, "ui-kit");
        Sprite S(string name, float x, float y, float w, float h, Vector4 border = default) => new(tex, new RectF(x, y, w, h), null, border, 100f, name);
        return new Kit(tex,
            S("white", 2, 2, 4, 4),
            S("rounded-rect", 16, 0, 96, 96, new Vector4(32)),
            S("button", 120, 0, 128, 136, new Vector4(48, 52, 48, 48)),
            S("frame", 240, 144, 96, 96, new Vector4(32)),
            S("circle", 256, 0, 128, 128),
            S("soft-circle", 384, 0, 64, 64),
            S("star", 0, 146, 128, 128),
            S("checkmark", 132, 148, 96, 96),
            S("knob", 352, 144, 96, 100),
            S("reload", 0, 280, 96, 96),
            S("arrow-back", 100, 280, 96, 96),
            S("cross", 200, 280, 96, 96),
            S("lock", 300, 280, 96, 96));
    }

    private static DrawingCanvas PaintKit()
    {
        var c = new DrawingCanvas(AtlasSize, AtlasSize);
        // Transparent white, so filtered edges do not darken.
        c.Clear(new Rgba8(255, 255, 255, 0));
        var white = Rgba8.White;
        var rim = new Rgba8(178, 178, 178);

        c.FillRectangle(0, 0, 8, 8, white);
        c.FillRoundedRectangle(16, 0, 96, 96, 28, white);
        c.FillRoundedRectangle(120, 0, 128, 136, 44, rim);
        c.FillRoundedRectangle(120, 0, 128, 124, 44, Paint.Linear(new Vector2(0, 0), new Vector2(0, 124), white, new Rgba8(226, 226, 226)));
        c.FillCircle(new Vector2(320, 64), 63, white);
        c.FillCircle(new Vector2(416, 32), 31, Paint.Radial(new Vector2(416, 32), 31, white, new Rgba8(255, 255, 255, 0)));
        c.FillStar(new Vector2(64, 210), 62, 27, 5, white);
        // Icons sit in the row below the star's lowest tips (y 272).
        c.StrokePolyline(new[] { new Vector2(150, 196), new Vector2(172, 220), new Vector2(212, 168) }, 16, white);
        c.StrokeOutline(Shapes.RoundedRectangle(243, 147, 90, 90, 26), 6, white);
        c.FillCircle(new Vector2(400, 196), 46, rim);
        c.FillCircle(new Vector2(400, 192), 42, white);
        PaintReload(c, new Vector2(48, 328), white);
        c.StrokePolyline(new[] { new Vector2(176, 328), new Vector2(122, 328) }, 13, white);
        c.StrokePolyline(new[] { new Vector2(146, 304), new Vector2(122, 328), new Vector2(146, 352) }, 13, white);
        c.StrokePolyline(new[] { new Vector2(226, 306), new Vector2(270, 350) }, 14, white);
        c.StrokePolyline(new[] { new Vector2(270, 306), new Vector2(226, 350) }, 14, white);
        PaintLock(c, new Vector2(348, 328), white);

        return c;
    }

    // A shackle over a rounded body with a keyhole cut out.
    private static void PaintLock(DrawingCanvas c, Vector2 centre, Rgba8 colour)
    {
        var shackle = new List<Vector2>();
        for (float a = 180f; a <= 360.01f; a += 10f)
            shackle.Add(centre + new Vector2(0, -6) + 18f * new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)));
        shackle.Insert(0, shackle[0] + new Vector2(0, 10));
        shackle.Add(shackle[^1] + new Vector2(0, 10));
        c.StrokePolyline(shackle, 9, colour);
        c.FillRoundedRectangle(centre.X - 28, centre.Y - 2, 56, 42, 9, colour);
        var hole = new Rgba8(255, 255, 255, 0);
        for (int y = (int)centre.Y + 10; y < (int)centre.Y + 28; y++)
            for (int x = (int)centre.X - 3; x < (int)centre.X + 3; x++)
                c.Pixels[(y * c.Width + x) * 4 + 3] = hole.A;
    }

    // Most of a circle, clockwise on screen, with an arrowhead at its end.
    private static void PaintReload(DrawingCanvas c, Vector2 centre, Rgba8 colour)
    {
        const float radius = 28f, from = -40f, to = 250f;
        var arc = new List<Vector2>();
        for (float a = from; a <= to + 0.01f; a += 10f)
            arc.Add(centre + radius * new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)));
        c.StrokePolyline(arc, 12, colour);
        float end = to * MathF.PI / 180f;
        var normal = new Vector2(MathF.Cos(end), MathF.Sin(end));
        var tangent = new Vector2(-normal.Y, normal.X);
        var tip = arc[^1] + tangent * 16f;
        c.FillPolygon(new[] { tip, arc[^1] + normal * 15f - tangent * 4f, arc[^1] - normal * 15f - tangent * 4f }, colour);
    }
}
