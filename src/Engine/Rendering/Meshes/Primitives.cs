/*
 * Builds simple meshes in code. Round shapes with sides describe an outline from top to bottom as
 * radius, height and 2D normal; Lathe sweeps it about the y axis and closes open ends with Fan.
 * Boxes, discs and planes place their vertices without Lathe. Each mesh is gathered in its own
 * Builder, where vertices must be added before the triangles that index them, because the winding
 * is chosen from the stored positions and normals. Build then copies the lists into a Mesh.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// Generated meshes, centred on the origin, y up: outward normals, uvs, white colours, one submesh.
/// Triangles are wound so that their front (clockwise) side faces out.
/// </summary>
public static class Primitives
{
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // With a single ring the profile would hold only the two poles, both of radius 0, and no
        // surface; 2 rings add the equator.
        rings = Math.Max(2, rings);
        var profile = new List<(float r, float y, Vector2 n)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings; // 0 at the top
            // On a unit circle the point is also its own outward normal, so one pair serves for
            // both. With 16 rings, i = 8 gives a = π/2 and n = (1, 0), the equator.
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add((radius * n.X, radius * n.Y, n));
        }
        return Lathe("Sphere", profile, segments, capBottom: null, capTop: null);
    }

    /// <summary>A cylinder with hemispherical ends; height is the whole length, at least 2 × radius.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        rings = Math.Max(1, rings);
        // Half the length of the straight wall. The defaults give 1 - 0.5 = 0.5; a height below 2
        // × radius is held at 0, which leaves a sphere.
        float half = MathF.Max(0, height * 0.5f - radius);
        var profile = new List<(float r, float y, Vector2 n)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f * i / rings;
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add((radius * n.X, half + radius * n.Y, n));
        }
        // Starts at the equator again, lowered to -half, so the profile has two rings with the
        // same horizontal normal. The quads between them form the straight wall, and collapse and
        // are dropped when half is 0.
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 0.5f * i / rings;
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add((radius * n.X, -half + radius * n.Y, n));
        }
        return Lathe("Capsule", profile, segments, null, null);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float h = height * 0.5f;
        // Both points carry the sideways normal only. The caps bring their own rim vertices with
        // vertical normals, which keeps the edge hard in shading.
        var profile = new List<(float, float, Vector2)> { (radius, h, Vector2.UnitX), (radius, -h, Vector2.UnitX) };
        return Lathe("Cylinder", profile, segments, capBottom: (-h, radius), capTop: (h, radius));
    }

    /// <summary>Base of the given radius at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float h = height * 0.5f;
        // The slope runs along (radius, -height), and (height, radius) is perpendicular to it:
        // radius × height - height × radius = 0.
        var n = Vector2.Normalize(new Vector2(height, radius));
        var profile = new List<(float, float, Vector2)> { (0f, h, n), (radius, -h, n) };
        return Lathe("Cone", profile, segments, capBottom: (-h, radius), capTop: null);
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Box");
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        // The top and bottom faces take z as their up direction, because Face crosses up with the
        // normal and parallel vectors would give a zero right axis.
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.Build();
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat disc in the xz plane facing +y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        var b = new Builder("Disc");
        Fan(b, 0f, radius, segments, Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A flat rectangle in the xz plane facing +y, divided into a grid.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisionsX = 1, int divisionsZ = 1)
    {
        // At least one division each way, since u and v divide by these counts.
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        var b = new Builder("Plane");
        for (int z = 0; z <= divisionsZ; z++)
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX, v = (float)z / divisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
            for (int x = 0; x < divisionsX; x++)
            {
                // Vertices were added row by row along x. With divisionsX = 2 a row has 3
                // vertices, so cell (1, 1) starts at 4 and uses 4, 5, 8 and 7.
                int i = z * row + x;
                b.Quad(i, i + 1, i + row + 1, i + row, Vector3.UnitY);
            }
        return b.Build();
    }

    /// <summary>
    /// Adds four vertices of its own per face, since a box corner needs a different normal on each
    /// of its three faces. The absolute values keep negative axes on their own side: for half = (1,
    /// 2, 3) and normal -x, the centre is (-1, 0, 0), while the bare dot product of -1 would flip
    /// it to +x.
    /// </summary>
    private static void Face(Builder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(up, normal);
        var c = normal * Math.Abs(Vector3.Dot(normal, half));
        var ru = right * Math.Abs(Vector3.Dot(right, half));
        var uu = up * Math.Abs(Vector3.Dot(up, half));
        int s = b.Count;
        b.Vertex(c - ru - uu, normal, new Vector2(0, 0));
        b.Vertex(c + ru - uu, normal, new Vector2(1, 0));
        b.Vertex(c + ru + uu, normal, new Vector2(1, 1));
        b.Vertex(c - ru + uu, normal, new Vector2(0, 1));
        b.Quad(s, s + 1, s + 2, s + 3, normal);
    }

    /// <summary>
    /// The rim's first point is repeated at the end, so the last triangle needs no wrap-around: 24
    /// segments give 26 vertices, and the last triangle uses centre, centre + 24 and centre + 25.
    /// </summary>
    private static void Fan(Builder b, float y, float radius, int segments, Vector3 normal)
    {
        segments = Math.Max(3, segments);
        int centre = b.Count;
        b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            b.Vertex(new Vector3(cx * radius, y, sz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f + sz * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i, normal);
    }

    /// <summary>Turns a profile (radius, height, profile normal) about the y axis.</summary>
    private static Mesh Lathe(string name, List<(float r, float y, Vector2 n)> profile, int segments, (float y, float r)? capBottom, (float y, float r)? capTop)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(name);
        // One vertex more than segments: the seam is stored twice, with u = 0 and u = 1, or the
        // texture would run backwards across the last segment.
        int row = segments + 1;
        for (int p = 0; p < profile.Count; p++)
        {
            var (r, y, n) = profile[p];
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                var normal = Vector3.Normalize(new Vector3(cx * n.X, n.Y, sz * n.X));
                // v falls from 1 at the first profile point to 0 at the last, by index and not by
                // distance, so the profile needs at least two points. A capsule with 8 rings has
                // 18 points, and its wall covers 1/17 of v whatever its length.
                b.Vertex(new Vector3(cx * r, y, sz * r), normal, new Vector2((float)s / segments, 1f - (float)p / (profile.Count - 1)));
            }
        }
        for (int p = 0; p + 1 < profile.Count; p++)
            for (int s = 0; s < segments; s++)
            {
                int i = p * row + s;
                // A curved side has no single facing, so null lets the builder use the sum of the
                // corner normals.
                b.Quad(i, i + 1, i + row + 1, i + row, null);
            }
        if (capBottom is { } cb) Fan(b, cb.y, cb.r, segments, -Vector3.UnitY);
        if (capTop is { } ct) Fan(b, ct.y, ct.r, segments, Vector3.UnitY);
        return b.Build();
    }

    /// <summary>Collects vertices and triangles; each triangle is turned so its front faces the wanted normal.</summary>
    private sealed class Builder(string name)
    {
        /// <summary>
        /// The three vertex lists run in parallel: an index in the triangle list picks the same
        /// entry in each.
        /// </summary>
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }

        /// <summary>
        /// Corners must go round the outline in order, either way, because both triangles share the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3? facing)
        {
            Triangle(a, b, c, facing);
            Triangle(a, c, d, facing);
        }

        public void Triangle(int a, int b, int c, Vector3? facing)
        {
            var want = facing ?? (_n[a] + _n[b] + _n[c]);
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // The cross product is twice the triangle's area, so triangles under about 5e-7 square
            // units are left out. At a pole this drops one half of each quad; the vertices stay.
            if (face.LengthSquared() < 1e-12f) return; // collapsed at a pole
            // Swapping two corners reverses the winding, so callers need not care about the order
            // they pass.
            if (Vector3.Dot(face, want) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public Mesh Build()
        {
            var m = new Mesh(name) { vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray() };
            m.SetTriangles(_t.ToArray(), 0);
            return m;
        }
    }
}
