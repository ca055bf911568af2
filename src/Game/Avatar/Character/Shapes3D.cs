/*
 * Builds and reshapes meshes, and makes the matrices that place them. Warp and FlatUv return a new
 * mesh with the source's triangles carried over submesh by submesh, while Torus lays out its own
 * vertices and lets AddFacing settle the winding of each triangle. The matrix products follow the
 * row-vector order of System.Numerics and read left to right: scale, rotate, translate. No state
 * is kept between calls.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>Small mesh tools for the character: bending a primitive, a ring, one uv for a whole piece.</summary>
public static class Shapes3D
{
    /// <summary>A copy of the mesh with every vertex moved; normals are recomputed.</summary>
    public static Mesh Warp(Mesh source, Func<Vector3, Vector3> move)
    {
        var m = new Mesh(source.Name)
        {
            vertices = source.vertices.Select(move).ToArray(),
            normals = source.normals,
            uv = source.uv,
        };
        for (int s = 0; s < source.subMeshCount; s++) m.SetTriangles(source.GetTriangles(s), s);
        // The normals copied above belong to the unbent surface, so they are recomputed from the
        // moved vertices.
        m.RecalculateNormals();
        return m;
    }

    /// <summary>The same mesh with one uv everywhere (a piece that shows the middle of its texture only).</summary>
    public static Mesh FlatUv(Mesh source, Vector2 uv)
    {
        var m = new Mesh(source.Name) { vertices = source.vertices, normals = source.normals, uv = Enumerable.Repeat(uv, source.vertexCount).ToArray() };
        for (int s = 0; s < source.subMeshCount; s++) m.SetTriangles(source.GetTriangles(s), s);
        return m;
    }

    /// <summary>A ring about the y axis (in the xz plane).</summary>
    public static Mesh Torus(float radius, float tube, int segments = 20, int sides = 8)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        // Both loops include their end value: the seam vertices are doubled so that uv can reach 1
        // there. The defaults give 21 * 9 = 189 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                var normal = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                v.Add(dir * radius + normal * tube);
                n.Add(normal);
                uv.Add(new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var t = new List<int>();
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // With 8 sides a row holds 9 vertices, so i = 1, j = 2 gives a = 11 and b = 20,
                // and the quad is 11, 20, 21, 12.
                int a = i * row + j, b = a + row;
                AddFacing(t, v, n, a, b, b + 1);
                AddFacing(t, v, n, a, b + 1, a + 1);
            }
        var m = new Mesh("Torus") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        m.SetTriangles(t.ToArray(), 0);
        return m;
    }

    private static void AddFacing(List<int> t, List<Vector3> v, List<Vector3> n, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // A face normal pointing against the summed vertex normals means the winding is reversed,
        // and swapping two corners turns it round. On the torus's outer side at angle 0 the cross
        // product points to -x and the normals to +x, so the swap happens.
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Angles are in degrees; roll about z is applied first, then pitch about x, then yaw about y.
    /// </summary>
    public static Matrix4x4 At(Vector3 scale, Vector3 position, float rotX = 0, float rotY = 0, float rotZ = 0)
        => Matrix4x4.CreateScale(scale)
           * Matrix4x4.CreateFromYawPitchRoll(rotY * MathF.PI / 180f, rotX * MathF.PI / 180f, rotZ * MathF.PI / 180f)
           * Matrix4x4.CreateTranslation(position);

    /// <summary>A limb between two points (a capsule whose axis runs from a to b).</summary>
    public static Matrix4x4 Between(Vector3 a, Vector3 b, float scaleXZ = 1f)
    {
        // The points must differ, because the direction is the axis divided by its length.
        var axis = b - a;
        float len = axis.Length();
        var dir = axis / len;
        var rot = Quaternion.Identity;
        var cross = Vector3.Cross(Vector3.UnitY, dir);
        // The cross product is the turning axis, and it shrinks to nothing when dir is vertical
        // and could not be normalised. Straight up then needs no turn and straight down takes a
        // half turn about x. The clamp keeps rounding from pushing the dot product outside the
        // range of Acos.
        if (cross.LengthSquared() > 1e-8f) rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1)));
        else if (dir.Y < 0) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // The y scale stays 1, so the mesh must already have the limb's length and be centred on
        // its origin, which lands on the midpoint.
        return Matrix4x4.CreateScale(scaleXZ, 1, scaleXZ) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) / 2);
    }
}
