/*
 * Draws simple pictures from circles, polygons and thick lines, chosen by number. Measurements are
 * fractions of the given radius, so a picture scales as a whole, and y grows downwards, so
 * negative offsets lie above the centre. Each picture is painted back to front, with later shapes
 * hiding the joins of earlier ones. The radius is a scale and not a strict bound: some pictures
 * reach past it, and callers must leave room for that. The arc helper supplies the curved lines
 * here and the mouths of the avatars.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;

namespace LetterTrail.ContentBuilder;

/// <summary>Small pictures for stickers, each drawn around a centre at a given radius.</summary>
public static class Motifs
{
    /// <summary>
    /// Must match the cases in Draw: a new picture needs its own case and a higher count, or the
    /// modulo will never reach it.
    /// </summary>
    public const int Count = 8;

    public static void Draw(Canvas canvas, int motif, Vector2 c, float r)
    {
        // Numbers past the end wrap round: 8 is the sun again and 15 the butterfly.
        switch (motif % Count)
        {
            case 0: Sun(canvas, c, r); break;
            case 1: Flower(canvas, c, r); break;
            case 2: Heart(canvas, c, r, Rgba8.FromHex(0xE53950)); break;
            case 3: Balloon(canvas, c, r, Rgba8.FromHex(0x42A5F5)); break;
            case 4: Fish(canvas, c, r); break;
            case 5: Rainbow(canvas, c, r); break;
            case 6: Tree(canvas, c, r); break;
            default: Butterfly(canvas, c, r); break;
        }
    }

    private static readonly Rgba8 Ink = Rgba8.FromHex(0x37474F);

    private static void Sun(Canvas canvas, Vector2 c, float r)
    {
        canvas.FillStar(c, r, r * 0.72f, 12, Rgba8.FromHex(0xFFB300));
        canvas.FillCircle(c, r * 0.62f, Paint.Radial(c - new Vector2(r * 0.2f), r * 0.7f, Rgba8.FromHex(0xFFF59D), Rgba8.FromHex(0xFFCA28)));
        canvas.FillCircle(c + new Vector2(-r * 0.22f, -r * 0.1f), r * 0.07f, Ink);
        canvas.FillCircle(c + new Vector2(r * 0.22f, -r * 0.1f), r * 0.07f, Ink);
        // With y down, 90 degrees is the bottom of the circle, so 20 to 160 gives a smile.
        canvas.StrokePolyline(Arc(c + new Vector2(0, r * 0.05f), r * 0.28f, 20f, 160f), r * 0.07f, Ink);
    }

    private static void Flower(Canvas canvas, Vector2 c, float r)
    {
        // The stem starts at the centre and goes down first, so the petals and the middle cover
        // its upper part.
        canvas.StrokePolyline(new[] { c, c + new Vector2(0, r * 1.1f) }, r * 0.12f, Rgba8.FromHex(0x43A047));
        for (int i = 0; i < 6; i++)
        {
            // Six petals 60 degrees apart. Neighbouring centres lie 0.55 r apart and each petal is
            // 0.76 r wide, so they overlap into a closed ring.
            float a = MathF.Tau * i / 6;
            canvas.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f, r * 0.38f, Rgba8.FromHex(0xF06292));
        }
        canvas.FillCircle(c, r * 0.32f, Rgba8.FromHex(0xFFD54F));
    }

    private static void Heart(Canvas canvas, Vector2 c, float r, Rgba8 colour)
    {
        var points = new Vector2[64];
        for (int i = 0; i < points.Length; i++)
        {
            // Traces a heart curve whose x runs from -16 to 16, hence the scale r / 16. Its y
            // points up and is negated for pixels. At t = 0, y is 5, the notch above the centre;
            // at half a turn it is -17, the tip, about 1.06 r below.
            float t = MathF.Tau * i / points.Length;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            points[i] = c + new Vector2(x, -y) * (r / 16f);
        }
        canvas.FillPolygon(points, Paint.Radial(c - new Vector2(r * 0.3f), r * 1.2f, Rgba8.FromHex(0xFF8A80), colour));
        canvas.FillCircle(c + new Vector2(-r * 0.4f, -r * 0.35f), r * 0.14f, Rgba8.White.WithAlpha(180));
    }

    private static void Balloon(Canvas canvas, Vector2 c, float r, Rgba8 colour)
    {
        // The string hangs to 1.4 r below the centre. It starts inside the knot, which is painted
        // over its upper end.
        canvas.StrokePolyline(new[] { c + new Vector2(0, r * 0.8f), c + new Vector2(r * 0.15f, r * 1.1f), c + new Vector2(-r * 0.1f, r * 1.4f) }, r * 0.06f, Ink);
        canvas.FillPolygon(new[] { c + new Vector2(0, r * 0.72f), c + new Vector2(r * 0.14f, r * 0.9f), c + new Vector2(-r * 0.14f, r * 0.9f) }, colour);
        // The body's lowest point is 0.82 r - 0.1 r = 0.72 r below the centre, just where the
        // knot's upper corner sits, so the two meet.
        canvas.FillEllipse(c - new Vector2(0, r * 0.1f), r * 0.68f, r * 0.82f, Paint.Radial(c - new Vector2(r * 0.3f, r * 0.4f), r, Rgba8.Lerp(colour, Rgba8.White, 0.5f), colour));
    }

    private static void Fish(Canvas canvas, Vector2 c, float r)
    {
        // The fish looks left. The tail begins at 0.55 r, inside the body's 0.75 r, so the body
        // painted next hides the join.
        canvas.FillPolygon(new[] { c + new Vector2(r * 0.55f, 0), c + new Vector2(r * 1.05f, -r * 0.5f), c + new Vector2(r * 1.05f, r * 0.5f) }, Rgba8.FromHex(0xFF7043));
        canvas.FillEllipse(c, r * 0.75f, r * 0.5f, Paint.Linear(c - new Vector2(0, r * 0.5f), c + new Vector2(0, r * 0.5f), Rgba8.FromHex(0xFFB74D), Rgba8.FromHex(0xFF7043)));
        canvas.FillCircle(c + new Vector2(-r * 0.4f, -r * 0.1f), r * 0.12f, Rgba8.White);
        canvas.FillCircle(c + new Vector2(-r * 0.42f, -r * 0.1f), r * 0.06f, Ink);
    }

    private static void Rainbow(Canvas canvas, Vector2 c, float r)
    {
        uint[] colours = { 0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA };
        // 180 to 360 degrees is the upper half circle. Radii shrink by 0.13 r from r to 0.35 r
        // while the lines are 0.14 r thick, so the bands overlap slightly and leave no gaps.
        for (int i = 0; i < colours.Length; i++)
            canvas.StrokePolyline(Arc(c + new Vector2(0, r * 0.4f), r * (1f - i * 0.13f), 180f, 360f), r * 0.14f, Rgba8.FromHex(colours[i]));
        // White clouds cover the feet of the outer bands, so they come after the arcs.
        canvas.FillCircle(c + new Vector2(-r * 0.85f, r * 0.45f), r * 0.2f, Rgba8.White);
        canvas.FillCircle(c + new Vector2(r * 0.85f, r * 0.45f), r * 0.2f, Rgba8.White);
    }

    private static void Tree(Canvas canvas, Vector2 c, float r)
    {
        // The trunk starts 0.1 r below the centre, behind the crown, and ends at r.
        canvas.FillRoundedRectangle(c.X - r * 0.15f, c.Y + r * 0.1f, r * 0.3f, r * 0.9f, r * 0.05f, Rgba8.FromHex(0x8D6E63));
        canvas.FillCircle(c + new Vector2(-r * 0.35f, 0), r * 0.45f, Rgba8.FromHex(0x66BB6A));
        canvas.FillCircle(c + new Vector2(r * 0.35f, 0), r * 0.45f, Rgba8.FromHex(0x66BB6A));
        canvas.FillCircle(c + new Vector2(0, -r * 0.35f), r * 0.55f, Rgba8.FromHex(0x81C784));
        canvas.FillCircle(c + new Vector2(r * 0.2f, -r * 0.2f), r * 0.1f, Rgba8.FromHex(0xE53935));
        canvas.FillCircle(c + new Vector2(-r * 0.3f, r * 0.05f), r * 0.1f, Rgba8.FromHex(0xE53935));
    }

    private static void Butterfly(Canvas canvas, Vector2 c, float r)
    {
        var wing = Rgba8.FromHex(0xAB47BC);
        canvas.FillCircle(c + new Vector2(-r * 0.5f, -r * 0.3f), r * 0.45f, wing);
        canvas.FillCircle(c + new Vector2(r * 0.5f, -r * 0.3f), r * 0.45f, wing);
        canvas.FillCircle(c + new Vector2(-r * 0.4f, r * 0.4f), r * 0.32f, Rgba8.FromHex(0x4FC3F7));
        canvas.FillCircle(c + new Vector2(r * 0.4f, r * 0.4f), r * 0.32f, Rgba8.FromHex(0x4FC3F7));
        // The body covers the middle where the wings meet; the feelers then start from its upper
        // end.
        canvas.StrokePolyline(new[] { c - new Vector2(0, r * 0.6f), c + new Vector2(0, r * 0.7f) }, r * 0.16f, Ink);
        canvas.StrokePolyline(new[] { c - new Vector2(0, r * 0.6f), c + new Vector2(-r * 0.3f, -r * 1.0f) }, r * 0.05f, Ink);
        canvas.StrokePolyline(new[] { c - new Vector2(0, r * 0.6f), c + new Vector2(r * 0.3f, -r * 1.0f) }, r * 0.05f, Ink);
    }

    /// <summary>Points on a circle between two angles in degrees (pixel space, y down).</summary>
    public static Vector2[] Arc(Vector2 c, float radius, float fromDegrees, float toDegrees, int pieces = 32)
    {
        // Both end angles are included, so there is one point more than there are pieces: 0 to 90
        // degrees in 2 pieces gives 0, 45 and 90. Pieces must be at least 1, and growing angles
        // turn clockwise on screen.
        var points = new Vector2[pieces + 1];
        for (int i = 0; i <= pieces; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / pieces) * MathF.PI / 180f;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
