using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>Up to four bones acting on one vertex; weights are expected to sum to 1.</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    public static BoneWeight One(int bone) => new() { boneIndex0 = bone, weight0 = 1f };
}

/// <summary>A named morph: per-vertex position deltas and, optionally, normal deltas.</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        this.name = name;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals;
    }

    public string name { get; }
    public Vector3[] deltaVertices { get; }
    public Vector3[]? deltaNormals { get; }
}

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, uvs, colours, one index list per material slot,
/// bone weights with bind poses, and named blend shapes. Front faces wind clockwise as seen from the
/// front (the left-handed convention of the world). Every change bumps <see cref="version"/>, which is
/// what the device watches to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _submeshes = new() { Array.Empty<int>() };
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "mesh") { Name = name; }

    /// <summary>Bumped by every change of the arrays; a device re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Changed(); } }
    public BoneWeight[] boneWeights { get => _boneWeights; set { _boneWeights = value ?? Array.Empty<BoneWeight>(); Changed(); } }
    /// <summary>Per bone: world-to-bone at rest (the inverse of the bone's rest localToWorld relative to the mesh).</summary>
    public Matrix4x4[] bindposes { get => _bindposes; set { _bindposes = value ?? Array.Empty<Matrix4x4>(); Changed(); } }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            if (_submeshes.Count > value) _submeshes.RemoveRange(value, _submeshes.Count - value);
            Changed();
        }
    }

    /// <summary>All indices, every submesh in order.</summary>
    public int[] triangles
    {
        get
        {
            int n = 0;
            foreach (var s in _submeshes) n += s.Length;
            var all = new int[n];
            int at = 0;
            foreach (var s in _submeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set { subMeshCount = 1; SetTriangles(value, 0); }
    }

    public int[] GetTriangles(int submesh) => _submeshes[submesh];

    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (indices.Length % 3 != 0) throw new ArgumentException("an index list holds whole triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException("index " + i + " is outside the " + _vertices.Length + " vertices");
        if (submesh >= _submeshes.Count) subMeshCount = submesh + 1;
        _submeshes[submesh] = indices;
        Changed();
    }

    public int blendShapeCount => _blendShapes.Count;
    public string GetBlendShapeName(int index) => _blendShapes[index].name;
    public BlendShape GetBlendShape(int index) => _blendShapes[index];

    /// <summary>The index of the shape with exactly this name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
            if (string.Equals(_blendShapes[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException("blend shape '" + name + "' already exists");
        if (deltaVertices.Length != _vertices.Length) throw new ArgumentException("blend shape '" + name + "' has " + deltaVertices.Length + " deltas for " + _vertices.Length + " vertices");
        if (deltaNormals != null && deltaNormals.Length != _vertices.Length) throw new ArgumentException("blend shape '" + name + "' normal deltas do not match the vertices");
        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        Changed();
    }

    public void ClearBlendShapes() { _blendShapes.Clear(); Changed(); }

    /// <summary>Call after editing an array in place, so the device uploads it again.</summary>
    public void MarkModified() => Changed();

    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Area-weighted face normals averaged per vertex (vertices that share a position but not an index stay apart).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var s in _submeshes)
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                var a = _vertices[s[i]];
                var face = Vector3.Cross(_vertices[s[i + 1]] - a, _vertices[s[i + 2]] - a);
                n[s[i]] += face; n[s[i + 1]] += face; n[s[i + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    private void Changed() => version++;
}
