/*
 * Computes outline points for curved shapes and stars, and flattens Bezier curves. The first point
 * is not repeated at the end of an outline; Canvas joins last to first itself.
 */
using System.Numerics;

namespace LetterTrail.Engine.Drawing;

/// <summary>Outlines of common shapes as closed point lists, for filling or stroking on a canvas.</summary>
public static class Shapes
{
    public static Vector2[] Ellipse(Vector2 centre, float radiusX, float radiusY, int pieces = 0)
    {
        // Larger shapes get more points, within limits: radius 20 gives 24, radius 100 gives 80,
        // radius 400 gives 256. A positive pieces value is used as it is.
        if (pieces <= 0) pieces = Math.Clamp((int)(MathF.Max(radiusX, radiusY) * 0.8f), 24, 256);
        var points = new Vector2[pieces];
        for (int i = 0; i < pieces; i++)
        {
            float a = MathF.Tau * i / pieces;
            points[i] = centre + new Vector2(MathF.Cos(a) * radiusX, MathF.Sin(a) * radiusY);
        }
        return points;
    }

    public static Vector2[] Circle(Vector2 centre, float radius) => Ellipse(centre, radius, radius);

    public static Vector2[] RoundedRectangle(float x, float y, float width, float height, float radius)
    {
        // Limits the radius to half the shorter side so that arcs cannot overlap: 100 by 40 with
        // radius 30 uses 20. A negative width or height makes Math.Clamp throw.
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        const int perCorner = 12;
        var points = new List<Vector2>(perCorner * 4 + 4);
        // Corners must follow one another around the shape, since the straight sides are just the
        // gaps between consecutive arcs.
        Corner(points, new Vector2(x + width - radius, y + radius), radius, -90f);
        Corner(points, new Vector2(x + width - radius, y + height - radius), radius, 0f);
        Corner(points, new Vector2(x + radius, y + height - radius), radius, 90f);
        Corner(points, new Vector2(x + radius, y + radius), radius, 180f);
        return points.ToArray();

        static void Corner(List<Vector2> into, Vector2 centre, float r, float startDegrees)
        {
            // Both ends of the arc are included, giving 13 points per corner and 52 in all.
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (startDegrees + 90f * i / perCorner) * MathF.PI / 180f;
                into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    /// <summary>A star with the given number of tips, the first tip pointing at rotationDegrees (0 = +x, 90 = +y).</summary>
    public static Vector2[] Star(Vector2 centre, float outerRadius, float innerRadius, int tips, float rotationDegrees = -90f)
    {
        var points = new Vector2[tips * 2];
        for (int i = 0; i < tips * 2; i++)
        {
            float a = (rotationDegrees + 180f * i / tips) * MathF.PI / 180f;
            // Even points are tips and odd ones the notches between them; five tips give ten
            // points 36 degrees apart.
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }

    /// <summary>Flattens one cubic Bezier segment into points (the start point excluded).</summary>
    public static void AppendCubic(List<Vector2> into, Vector2 p0, Vector2 c0, Vector2 c1, Vector2 p1, int pieces = 24)
    {
        // Starts at 1 to skip the start point, and ends with t = 1, which lands on p1 itself so
        // that the next segment joins without a gap.
        for (int i = 1; i <= pieces; i++)
        {
            float t = (float)i / pieces, u = 1f - t;
            into.Add(u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1);
        }
    }
}
