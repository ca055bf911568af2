using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// Merges pieces into one mesh: each piece placed by a matrix, put into a submesh (material slot),
/// tinted, and weighted to bones (one bone for the whole piece, or a weight per placed vertex).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<BoneWeight> _w = new();
    private readonly List<List<int>> _sub = new();
    private readonly List<(string name, int first, int count, Func<Vector3, Vector3> delta)> _shapes = new();

    public int vertexCount => _v.Count;

    /// <summary>Adds a piece; returns the index of its first vertex.</summary>
    public int Add(Mesh piece, Matrix4x4 transform, int submesh = 0, Color? color = null, int bone = 0)
        => Add(piece, transform, submesh, color, _ => BoneWeight.One(bone));

    public int Add(Mesh piece, Matrix4x4 transform, int submesh, Color? color, Func<Vector3, BoneWeight> weigh)
    {
        while (_sub.Count <= submesh) _sub.Add(new List<int>());
        int first = _v.Count;
        // A mirroring matrix turns the winding over; swap two corners so fronts stay outside.
        bool mirrored = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var src = piece.vertices;
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector3.Transform(src[i], transform);
            _v.Add(p);
            var n = i < piece.normals.Length ? Vector3.TransformNormal(piece.normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < piece.uv.Length ? piece.uv[i] : Vector2.Zero);
            var pc = i < piece.colors.Length ? piece.colors[i] : Color.white;
            _c.Add(color is { } tint ? pc * tint : pc);
            _w.Add(weigh(p));
        }
        var target = _sub[submesh];
        for (int s = 0; s < piece.subMeshCount; s++)
        {
            var t = piece.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                target.Add(first + t[i]);
                target.Add(first + (mirrored ? t[i + 2] : t[i + 1]));
                target.Add(first + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }
        return first;
    }

    /// <summary>A blend shape over the merged vertices: the delta for each vertex's built position.</summary>
    public MeshBuilder AddBlendShape(string name, Func<Vector3, Vector3> delta) => AddBlendShape(name, 0, int.MaxValue, delta);

    /// <summary>A blend shape moving only the vertices [first, first + count), for example one added piece.</summary>
    public MeshBuilder AddBlendShape(string name, int first, int count, Func<Vector3, Vector3> delta)
    {
        _shapes.Add((name, first, count, delta));
        return this;
    }

    /// <summary>The mesh; bind poses are given per bone (world-to-bone at rest) when the mesh is skinned.</summary>
    public Mesh Build(string name, Matrix4x4[]? bindposes = null)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _c.ToArray(),
        };
        m.subMeshCount = Math.Max(1, _sub.Count);
        for (int s = 0; s < _sub.Count; s++) m.SetTriangles(_sub[s].ToArray(), s);
        if (bindposes != null)
        {
            m.boneWeights = _w.ToArray();
            m.bindposes = bindposes;
        }
        foreach (var (shapeName, first, count, delta) in _shapes)
        {
            var deltas = new Vector3[_v.Count];
            int end = (int)Math.Min((long)first + count, deltas.Length);
            for (int i = Math.Max(0, first); i < end; i++) deltas[i] = delta(_v[i]);
            m.AddBlendShape(shapeName, deltas);
        }
        return m;
    }
}
