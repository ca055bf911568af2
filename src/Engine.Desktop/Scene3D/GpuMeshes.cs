/*
 * Keeps vertex and index buffers for the submeshes that get drawn and brings them up to date when
 * asked. Get finds the entry by mesh, or by renderer for a skinned one, compares version numbers
 * and then builds, refreshes or leaves the buffers; deformed positions and normals go on top of
 * that. The weak tables do not keep their keys alive, so the list of all entries is what still
 * knows the GL handles once a mesh is gone. Collect compares the two and frees the difference.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop.Scene3D;

/// <summary>
/// One submesh on the GPU: its own compact vertex set (only the vertices its triangles use, so 16-bit
/// indices suffice), dynamic buffers for positions and normals, static ones for uvs, colours and indices.
/// </summary>
internal sealed class GpuSubmesh
{
    public uint Vao, Positions, Normals, Uvs, Colors, Indices;
    public int IndexCount;
    /// <summary>
    /// Maps a vertex of this submesh to its index in the mesh; every upload reads the mesh through
    /// it.
    /// </summary>
    public int[] Remap = Array.Empty<int>();
    /// <summary>
    /// The very array the indices were built from. Get compares it by reference to learn whether
    /// the index buffer still fits.
    /// </summary>
    public int[]? Triangles;
    /// <summary>
    /// Vertex count of the whole mesh at the last build, not of this submesh.
    /// </summary>
    public int VertexCount = -1;
    /// <summary>
    /// Reused for uploads, three floats per local vertex, so a mesh that changes every frame
    /// allocates nothing here.
    /// </summary>
    public float[] Scratch = Array.Empty<float>();
    public int MeshVersion = -1;
    /// <summary>
    /// Build and Refresh set it back to -1 because they write the undeformed shape; Get then
    /// uploads the deformed one again.
    /// </summary>
    public int DeformVersion = -1;
    public SkinnedMeshRenderer? DeformSource;
    public bool Valid;
}

/// <summary>GPU copies of meshes, per submesh, rebuilt when the mesh changes and refreshed from a skinned renderer's deformed arrays.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly ConditionalWeakTable<Mesh, GpuSubmesh[]> _meshes = new();
    // Skinned renderers deform their own copy of a shared mesh.
    private readonly ConditionalWeakTable<SkinnedMeshRenderer, GpuSubmesh[]> _skinned = new();
    /// <summary>
    /// Owns the GL handles: an entry dropped from the tables stays here until Collect or Dispose
    /// frees it.
    /// </summary>
    private readonly List<GpuSubmesh> _all = new();
    private readonly HashSet<Mesh> _tooBig = new();

    public GpuSubmesh? Get(Mesh mesh, int submesh, SkinnedMeshRenderer? skin)
    {
        GpuSubmesh[] subs;
        if (skin != null)
        {
            // A changed submesh count starts a new set of entries. The old ones are no longer
            // reachable from the table, and Collect frees them.
            if (!_skinned.TryGetValue(skin, out subs!) || subs.Length != mesh.subMeshCount) { subs = New(mesh.subMeshCount); _skinned.AddOrUpdate(skin, subs); }
        }
        else if (!_meshes.TryGetValue(mesh, out subs!) || subs.Length != mesh.subMeshCount) { subs = New(mesh.subMeshCount); _meshes.AddOrUpdate(mesh, subs); }
        var g = subs[submesh];
        if (g.MeshVersion != mesh.version)
        {
            // Same vertices and the same index list: refresh the buffers in place (a mesh edited every frame).
            if (g.Valid && g.VertexCount == mesh.vertexCount && ReferenceEquals(g.Triangles, mesh.GetTriangles(submesh))) Refresh(g, mesh);
            else Build(g, mesh, submesh);
        }
        // Null tells the caller to skip the submesh: it is empty, too large or got no vertex
        // array.
        if (!g.Valid) return null;
        // Runs after the mesh upload, which would otherwise overwrite the deformed data.
        if (skin != null && (g.DeformVersion != skin.deformVersion || !ReferenceEquals(g.DeformSource, skin)))
        {
            UploadDeformed(g, skin);
            g.DeformVersion = skin.deformVersion;
            g.DeformSource = skin;
        }
        return g;
    }

    private GpuSubmesh[] New(int n)
    {
        var a = new GpuSubmesh[n];
        for (int i = 0; i < n; i++) { a[i] = new GpuSubmesh(); _all.Add(a[i]); }
        return a;
    }

    private unsafe void Build(GpuSubmesh g, Mesh mesh, int submesh)
    {
        Free(g);
        // Noted before the size check, so a mesh that is too large is not tried again until its
        // version changes.
        g.MeshVersion = mesh.version;
        g.DeformVersion = -1;
        var tris = mesh.GetTriangles(submesh);
        // Numbers vertices in order of first use: triangles 7,9,4, 4,9,12 give the remap 7,9,4,12
        // and the indices 0,1,2, 2,1,3.
        var map = new Dictionary<int, int>();
        var remap = new List<int>();
        var indices = new ushort[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            if (!map.TryGetValue(tris[i], out int local))
            {
                local = remap.Count;
                map[tris[i]] = local;
                remap.Add(tris[i]);
            }
            // Local numbers reach 65535, the largest a ushort holds, so 65536 vertices still fit
            // and the next one does not.
            if (local > ushort.MaxValue)
            {
                if (_tooBig.Add(mesh)) Log.Error("Mesh '{0}' submesh {1} uses more than 65536 vertices; it is not drawn", mesh.Name, submesh);
                return;
            }
            indices[i] = (ushort)local;
        }
        g.Remap = remap.ToArray();
        g.Triangles = tris;
        g.VertexCount = mesh.vertexCount;
        int n = g.Remap.Length;
        var v = mesh.vertices; var nr = mesh.normals; var uv = mesh.uv; var col = mesh.colors;
        var pos = new float[n * 3]; var nor = new float[n * 3]; var tex = new float[n * 2]; var rgba = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int s = g.Remap[i];
            var p = v[s]; pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            // Normals, uvs and colours may be missing or shorter than the positions; the gaps get
            // an upward normal, uv zero and white.
            var q = s < nr.Length ? nr[s] : Vector3.UnitY; nor[i * 3] = q.X; nor[i * 3 + 1] = q.Y; nor[i * 3 + 2] = q.Z;
            var t = s < uv.Length ? uv[s] : Vector2.Zero; tex[i * 2] = t.X; tex[i * 2 + 1] = t.Y;
            var (r, gg, b, a) = (s < col.Length ? col[s] : Color.white).ToBytes();
            rgba[i * 4] = r; rgba[i * 4 + 1] = gg; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        g.Scratch = new float[n * 3];
        g.Vao = Rlgl.LoadVertexArray();
        // The vertex array records the attribute layouts and the index buffer set while it is
        // bound, so drawing later needs to bind only this.
        Rlgl.EnableVertexArray(g.Vao);
        fixed (float* p = pos) g.Positions = Rlgl.LoadVertexBuffer(p, pos.Length * 4, true);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (float* p = nor) g.Normals = Rlgl.LoadVertexBuffer(p, nor.Length * 4, true);
        Rlgl.SetVertexAttribute(1, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (float* p = tex) g.Uvs = Rlgl.LoadVertexBuffer(p, tex.Length * 4, false);
        Rlgl.SetVertexAttribute(2, 2, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (byte* p = rgba) g.Colors = Rlgl.LoadVertexBuffer(p, rgba.Length, false);
        // Normalised: a byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        // Has to come before the vertex array is unbound, or the index buffer would not belong to
        // it.
        fixed (ushort* p = indices) g.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        g.IndexCount = indices.Length;
        g.Valid = g.Vao != 0 && n > 0;
    }

    /// <summary>
    /// Rewrites the buffers without new GL objects. This relies on Get having checked that the
    /// vertex count and triangle array are the same, as Remap and the buffer sizes stay as built.
    /// </summary>
    private static unsafe void Refresh(GpuSubmesh g, Mesh mesh)
    {
        g.MeshVersion = mesh.version;
        g.DeformVersion = -1;
        var s = g.Scratch;
        var remap = g.Remap;
        var v = mesh.vertices; var nr = mesh.normals; var uv = mesh.uv; var col = mesh.colors;
        for (int i = 0; i < remap.Length; i++) { var p = v[remap[i]]; s[i * 3] = p.X; s[i * 3 + 1] = p.Y; s[i * 3 + 2] = p.Z; }
        // Twelve bytes per vertex: three floats of four bytes. One scratch array serves the four
        // uploads in turn, so each must be sent before the next is filled.
        fixed (float* p = s) Rlgl.UpdateVertexBuffer(g.Positions, p, remap.Length * 12, 0);
        for (int i = 0; i < remap.Length; i++) { var q = remap[i] < nr.Length ? nr[remap[i]] : Vector3.UnitY; s[i * 3] = q.X; s[i * 3 + 1] = q.Y; s[i * 3 + 2] = q.Z; }
        fixed (float* p = s) Rlgl.UpdateVertexBuffer(g.Normals, p, remap.Length * 12, 0);
        for (int i = 0; i < remap.Length; i++) { var t = remap[i] < uv.Length ? uv[remap[i]] : Vector2.Zero; s[i * 2] = t.X; s[i * 2 + 1] = t.Y; }
        fixed (float* p = s) Rlgl.UpdateVertexBuffer(g.Uvs, p, remap.Length * 8, 0);
        // The same memory seen as bytes: a vertex has twelve of them here and a colour needs four.
        var bytes = MemoryMarshalCast(s);
        for (int i = 0; i < remap.Length; i++)
        {
            var (r, gg, b, a) = (remap[i] < col.Length ? col[remap[i]] : Color.white).ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = gg; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        fixed (byte* p = bytes) Rlgl.UpdateVertexBuffer(g.Colors, p, remap.Length * 4, 0);
    }

    private static Span<byte> MemoryMarshalCast(float[] s) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan());

    private static unsafe void UploadDeformed(GpuSubmesh g, SkinnedMeshRenderer skin)
    {
        var dv = skin.deformedVertices;
        var dn = skin.deformedNormals;
        // Without deformed data the mesh's own shape stays in the buffers.
        if (dv.Length == 0) return;
        var s = g.Scratch;
        var remap = g.Remap;
        for (int i = 0; i < remap.Length; i++) { var p = dv[remap[i]]; s[i * 3] = p.X; s[i * 3 + 1] = p.Y; s[i * 3 + 2] = p.Z; }
        fixed (float* p = s) Rlgl.UpdateVertexBuffer(g.Positions, p, s.Length * 4, 0);
        for (int i = 0; i < remap.Length; i++) { var q = dn[remap[i]]; s[i * 3] = q.X; s[i * 3 + 1] = q.Y; s[i * 3 + 2] = q.Z; }
        fixed (float* p = s) Rlgl.UpdateVertexBuffer(g.Normals, p, s.Length * 4, 0);
    }

    /// <summary>Frees the buffers of meshes and renderers that are gone (called when a scene unloads).</summary>
    public void Collect()
    {
        var live = new HashSet<GpuSubmesh>(ReferenceEqualityComparer.Instance);
        foreach (var (_, subs) in _meshes) live.UnionWith(subs);
        // A renderer can be destroyed while its object is still referenced, so being in the table
        // is not enough to count as live.
        foreach (var (skin, subs) in _skinned) if (skin.IsAlive()) live.UnionWith(subs);
        foreach (var g in _all) if (!live.Contains(g)) Free(g);
        _all.RemoveAll(g => !live.Contains(g));
    }

    private static void Free(GpuSubmesh g)
    {
        if (g.Vao != 0)
        {
            Rlgl.UnloadVertexArray(g.Vao);
            foreach (var b in new[] { g.Positions, g.Normals, g.Uvs, g.Colors, g.Indices }) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        }
        // Zeroed handles make a second call harmless and let Build start over on the same entry.
        g.Vao = g.Positions = g.Normals = g.Uvs = g.Colors = g.Indices = 0;
        g.Valid = false;
    }

    public void Dispose()
    {
        foreach (var g in _all) Free(g);
        _all.Clear();
    }
}
