/*
 * Holds the geometry that physics steps and queries run on: two kinds of upright shape, their
 * overlap tests and their ray tests. Capsule and Box build a shape with its world bounds, and
 * Translate moves both together. Callers try the cheap BoundsOverlap first and then Separation,
 * which picks a routine by the two kinds and returns a signed distance with a push direction.
 * Raycast likewise chooses between RayBox and RayCapsule, and expects a direction of unit length.
 */
using System.Numerics;

namespace LetterTrail.Engine;

internal enum ShapeKind : byte { Capsule, Box }

/// <summary>
/// A collider in world space for one step. Capsules (spheres are capsules without a segment) stand
/// upright; boxes turn with their object's yaw only, so every test reduces to a rectangle in the
/// ground plane and an interval in height.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Centre;
    /// <summary>Capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule: half the length of the inner vertical segment (0 for a sphere).</summary>
    public float HalfSegment;
    /// <summary>Box half extents along its right, up and forward axes.</summary>
    public Vector3 Half;
    /// <summary>Box axes in the ground plane, unit length.</summary>
    public Vector3 Right, Forward;
    /// <summary>
    /// World-aligned bounds around the shape. Changing Centre without them would make BoundsOverlap
    /// reject real contacts, so move a shape through Translate.
    /// </summary>
    public Vector3 Min, Max;

    public static Shape Capsule(Vector3 centre, float radius, float halfSegment)
    {
        var s = new Shape { Kind = ShapeKind.Capsule, Centre = centre, Radius = radius, HalfSegment = halfSegment };
        // The round ends add the radius to the height: radius 0.5 and half segment 0.5 reach 1
        // above and below the centre.
        var e = new Vector3(radius, halfSegment + radius, radius);
        s.Min = centre - e;
        s.Max = centre + e;
        return s;
    }

    public static Shape Box(Vector3 centre, Vector3 half, Vector3 forward)
    {
        forward.Y = 0;
        float len = forward.Length();
        // A forward pointing straight up or down has no yaw left once flattened, so the world Z
        // axis stands in and avoids a division by zero.
        forward = len < 1e-6f ? Vector3.UnitZ : forward / len;
        // A quarter turn in the ground plane: forward (0,0,1) gives right (1,0,0).
        var right = new Vector3(forward.Z, 0, -forward.X);
        var s = new Shape { Kind = ShapeKind.Box, Centre = centre, Half = half, Right = right, Forward = forward };
        // Projects the turned box on the world axes. Half extents (2,1,1) with forward (1,0,0)
        // have right (0,0,-1) and give (1,1,2): the long side now lies along Z.
        var e = new Vector3(
            half.X * MathF.Abs(right.X) + half.Z * MathF.Abs(forward.X),
            half.Y,
            half.X * MathF.Abs(right.Z) + half.Z * MathF.Abs(forward.Z));
        s.Min = centre - e;
        s.Max = centre + e;
        return s;
    }

    public void Translate(Vector3 d)
    {
        Centre += d;
        Min += d;
        Max += d;
    }

    /// <summary>
    /// Shared edges count as overlap. False rules out contact, while true only means that
    /// Separation has to decide.
    /// </summary>
    public static bool BoundsOverlap(in Shape a, in Shape b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Signed separation of a from b: negative when they overlap, and then normal × −separation moves a
    /// out of b. Exact for capsules; for two boxes the separating-axis estimate (its sign is exact).
    /// </summary>
    public static float Separation(in Shape a, in Shape b, out Vector3 normal)
    {
        if (a.Kind == ShapeKind.Capsule)
            return b.Kind == ShapeKind.Capsule ? CapsuleCapsule(a, b, out normal) : CapsuleBox(a, b, out normal);
        if (b.Kind == ShapeKind.Capsule)
        {
            // CapsuleBox takes the capsule first, so its normal pushes b out of a; negated, it
            // pushes a out of b as promised.
            float s = CapsuleBox(b, a, out var n);
            normal = -n;
            return s;
        }
        return BoxBox(a, b, out normal);
    }

    private static float CapsuleCapsule(in Shape a, in Shape b, out Vector3 normal)
    {
        float a0 = a.Centre.Y - a.HalfSegment, a1 = a.Centre.Y + a.HalfSegment;
        float b0 = b.Centre.Y - b.HalfSegment, b1 = b.Centre.Y + b.HalfSegment;
        // Signed height gap between the two segments, 0 where their ranges overlap. Segments from
        // 2.5 to 3.5 and from -0.5 to 0.5 give 2; on one axis with radii of 0.5, the separation is
        // 2 - 0.5 - 0.5 = 1.
        float dy = a0 > b1 ? a0 - b1 : b0 > a1 ? a1 - b0 : 0;
        var d = new Vector3(a.Centre.X - b.Centre.X, dy, a.Centre.Z - b.Centre.Z);
        float len = d.Length();
        if (len > 1e-6f)
        {
            normal = d / len;
            return len - a.Radius - b.Radius;
        }
        // On one axis with overlapping segments: out through the nearer end.
        if (a.Centre.Y >= b.Centre.Y)
        {
            normal = Vector3.UnitY;
            // The climb that brings the bottom of a to the top of b: with b's top at 1 and a's
            // bottom at -0.8, the separation is -1.8.
            return -(b1 + b.Radius - (a0 - a.Radius));
        }
        normal = -Vector3.UnitY;
        return -(a1 + a.Radius - (b0 - b.Radius));
    }

    private static float CapsuleBox(in Shape c, in Shape box, out Vector3 normal)
    {
        var rel = c.Centre - box.Centre;
        // Works in the box's own axes, where the box is a plain range on each; height needs no
        // turning because boxes only yaw.
        float lx = Vector3.Dot(rel, box.Right), lz = Vector3.Dot(rel, box.Forward), ly = rel.Y;
        var h = box.Half;
        float s0 = ly - c.HalfSegment, s1 = ly + c.HalfSegment;
        // The segment's point nearest the box: inside the shared height range, or the nearer end.
        float y = s0 > h.Y ? s0 : s1 < -h.Y ? s1 : Math.Clamp(ly, MathF.Max(s0, -h.Y), MathF.Min(s1, h.Y));
        // The box point nearest to the chosen segment point. It equals that point when the segment
        // enters the box, which leaves d at zero length.
        var q = new Vector3(Math.Clamp(lx, -h.X, h.X), Math.Clamp(y, -h.Y, h.Y), Math.Clamp(lz, -h.Z, h.Z));
        var d = new Vector3(lx, y, lz) - q;
        float len = d.Length();
        Vector3 local;
        float sep;
        if (len > 1e-6f)
        {
            local = d / len;
            sep = len - c.Radius;
        }
        else
        {
            // The segment runs through the box: out through the face that needs the least travel.
            float best = h.X - lx; local = Vector3.UnitX;
            // Example: half extents of 1 and a sphere of radius 0.5 at lx 0.8 leave 0.2 to the +X
            // face. The separation is -0.7, and that push ends at 1.5, one radius outside the
            // face.
            Pick(ref best, ref local, lx + h.X, -Vector3.UnitX);
            Pick(ref best, ref local, h.Z - lz, Vector3.UnitZ);
            Pick(ref best, ref local, lz + h.Z, -Vector3.UnitZ);
            // Measured from the lower end going up, and from the upper end going down, because the
            // whole segment has to clear the face.
            Pick(ref best, ref local, h.Y - s0, Vector3.UnitY);
            Pick(ref best, ref local, s1 + h.Y, -Vector3.UnitY);
            sep = -(best + c.Radius);
        }
        // Turns the normal from box axes back to world axes.
        normal = box.Right * local.X + Vector3.UnitY * local.Y + box.Forward * local.Z;
        return sep;
    }

    private static void Pick(ref float best, ref Vector3 axis, float travel, Vector3 candidate)
    {
        // On a tie the earlier candidate stays, so sideways exits win over vertical ones of equal
        // travel.
        if (travel < best) { best = travel; axis = candidate; }
    }

    private static float BoxBox(in Shape a, in Shape b, out Vector3 normal)
    {
        var d = a.Centre - b.Centre;
        // Starts with the vertical axis: half heights of 1 and centres 1.5 apart overlap by 0.5,
        // so sep becomes -0.5 on the next line.
        float sep = a.Half.Y + b.Half.Y - MathF.Abs(d.Y);
        sep = -sep;
        normal = d.Y >= 0 ? Vector3.UnitY : -Vector3.UnitY;
        // With the vertical axis done, the side directions of the two ground rectangles are the
        // only other ones that can separate yawed boxes.
        Axis(a, b, d, a.Right, ref sep, ref normal);
        Axis(a, b, d, a.Forward, ref sep, ref normal);
        Axis(a, b, d, b.Right, ref sep, ref normal);
        Axis(a, b, d, b.Forward, ref sep, ref normal);
        return sep;
    }

    private static void Axis(in Shape a, in Shape b, Vector3 d, Vector3 u, ref float sep, ref Vector3 normal)
    {
        // How far each box reaches from its centre along u, which must have unit length. Half
        // extents of 1 and 1 seen at 45 degrees reach about 1.414.
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.Right, u)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.Forward, u));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.Right, u)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.Forward, u));
        float dist = Vector3.Dot(d, u);
        float s = MathF.Abs(dist) - ra - rb;
        // Keeps the greatest value: a positive one proves a gap, and among negative ones it is the
        // shallowest overlap and so the shortest push. Ties keep the axis tried earlier, the
        // vertical one first.
        if (s > sep)
        {
            sep = s;
            normal = dist >= 0 ? u : -u;
        }
    }

    /// <summary>The first hit of a ray from outside the shape within maxDistance; a ray starting inside misses.</summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
        => s.Kind == ShapeKind.Box ? RayBox(s, origin, dir, maxDistance, out distance, out normal) : RayCapsule(s, origin, dir, maxDistance, out distance, out normal);

    private static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var rel = origin - s.Centre;
        // Ray and extents in the box's axes, so each pair of faces can be handled as one range.
        Span<float> o = stackalloc float[] { Vector3.Dot(rel, s.Right), rel.Y, Vector3.Dot(rel, s.Forward) };
        Span<float> d = stackalloc float[] { Vector3.Dot(dir, s.Right), dir.Y, Vector3.Dot(dir, s.Forward) };
        Span<float> h = stackalloc float[] { s.Half.X, s.Half.Y, s.Half.Z };
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            // Running parallel to a pair of faces, the ray misses if it lies outside them;
            // otherwise they set no limit. This also avoids dividing by almost zero.
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (o[i] < -h[i] || o[i] > h[i]) { distance = 0; normal = default; return false; }
                continue;
            }
            float t0 = (-h[i] - o[i]) / d[i], t1 = (h[i] - o[i]) / d[i];
            float sg = -1;
            // A ray going the negative way meets the positive face first, so the times swap and
            // the normal turns positive.
            if (t0 > t1) { (t0, t1) = (t1, t0); sg = 1; }
            if (t0 > tEnter) { tEnter = t0; axis = i; sign = sg; }
            if (t1 < tExit) tExit = t1;
        }
        distance = tEnter;
        normal = default;
        // The ray is inside only between the last entry and the first exit. From -3 along +X with
        // a half extent of 1, entry is 2 and exit 4, a hit at 2 with normal -Right. A negative
        // entry means the origin is inside or the box lies behind.
        if (axis < 0 || tEnter > tExit || tEnter < 0 || tEnter > maxDistance) return false;
        normal = axis switch { 0 => s.Right, 1 => Vector3.UnitY, _ => s.Forward } * sign;
        return true;
    }

    private static bool RayCapsule(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        float r = s.Radius, y0 = s.Centre.Y - s.HalfSegment, y1 = s.Centre.Y + s.HalfSegment;
        var nearest = new Vector3(s.Centre.X, Math.Clamp(origin.Y, y0, y1), s.Centre.Z);
        // Starting inside or on the surface counts as a miss, judged by the distance to the
        // closest point of the segment.
        if (Vector3.DistanceSquared(origin, nearest) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        // The side: the ray against the upright cylinder, kept where it meets the segment's height.
        float ex = origin.X - s.Centre.X, ez = origin.Z - s.Centre.Z;
        float a = dir.X * dir.X + dir.Z * dir.Z;
        // An almost vertical ray can't enter through the side, only through the round ends.
        if (a > 1e-12f)
        {
            float b = 2 * (ex * dir.X + ez * dir.Z), c = ex * ex + ez * ez - r * r;
            float disc = b * b - 4 * a * c;
            if (disc >= 0)
            {
                // The smaller root is the entry. With radius 1, starting 3 to the side and heading
                // for the axis: a = 1, b = -6, c = 8, disc = 4, t = 2.
                float t = (-b - MathF.Sqrt(disc)) / (2 * a);
                float y = origin.Y + t * dir.Y;
                if (t >= 0 && y >= y0 && y <= y1)
                {
                    best = t;
                    bestNormal = new Vector3(ex + t * dir.X, 0, ez + t * dir.Z) / r;
                }
            }
        }
        // Whole spheres serve as the ends. Their inner halves lie within the capsule, so a ray
        // from outside never meets those before the real surface, and the smallest t wins.
        RaySphere(origin, dir, new Vector3(s.Centre.X, y0, s.Centre.Z), r, ref best, ref bestNormal);
        // Without a segment both ends are the same sphere, so one test is enough.
        if (s.HalfSegment > 0) RaySphere(origin, dir, new Vector3(s.Centre.X, y1, s.Centre.Z), r, ref best, ref bestNormal);
        if (best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    private static void RaySphere(Vector3 origin, Vector3 dir, Vector3 centre, float r, ref float best, ref Vector3 bestNormal)
    {
        var e = origin - centre;
        float b = Vector3.Dot(e, dir), c = e.LengthSquared() - r * r;
        // Short form of the quadratic that holds only for a unit dir: b is half the usual factor
        // and the leading term is 1. Starting 3 away with radius 1: b = -3, c = 8, disc = 1, t =
        // 2.
        float disc = b * b - c;
        if (disc < 0) return;
        float t = -b - MathF.Sqrt(disc);
        // Leaves best and its normal untouched unless this entry lies ahead and is nearer than
        // what was found so far.
        if (t < 0 || t >= best) return;
        best = t;
        bestNormal = (e + dir * t) / r;
    }
}
