/*
 * Deforms a mesh in two stages and keeps the result until an input changes. UpdateDeformation
 * compares the mesh, a change counter and the bone matrices with those of the last build. Morph
 * writes the blended shape into the morphed arrays; Skin then carries it into world space in the
 * deformed arrays, or it is copied over in object space when the mesh cannot be skinned. Setters
 * only store values and raise the counter, so the work waits for the next UpdateDeformation.
 * Readers of the arrays must call that first and check deformedInWorldSpace before choosing a
 * matrix.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// A mesh deformed on the CPU: blend shapes by weight (0 to 100 is the authored range; other values are
/// not clamped), then skinning by bones that are ordinary scene objects. The deformed arrays are reused
/// and recomputed only when the weights, a bone's matrix or the mesh changed.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private string[] _boneNames = Array.Empty<string>();
    private float[] _weights = Array.Empty<float>();
    /// <summary>
    /// Change counter for the cached result, raised by a new mesh and new or rebound bones as well
    /// as by weights.
    /// </summary>
    [NoCopy] private int _weightsVersion;
    /// <summary>
    /// Starts at a value the counter does not have, so the first update counts as a change.
    /// </summary>
    [NoCopy] private int _builtWeightsVersion = -1;
    [NoCopy] private int _builtMeshVersion = -1;
    [NoCopy] private Mesh? _builtMesh;
    /// <summary>
    /// Bone matrices as BonesMoved last read them. Skin takes them from here and not from the
    /// bones, so BonesMoved must run first.
    /// </summary>
    [NoCopy] private Matrix4x4[] _lastBoneMatrices = Array.Empty<Matrix4x4>();
    [NoCopy] private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    /// <summary>
    /// Kept apart from the deformed arrays so that a moving skeleton can be skinned again without
    /// repeating the blend shapes.
    /// </summary>
    [NoCopy] private Vector3[] _morphed = Array.Empty<Vector3>();
    [NoCopy] private Vector3[] _morphedNormals = Array.Empty<Vector3>();
    [NoCopy] private Vector3[] _deformed = Array.Empty<Vector3>();
    [NoCopy] private Vector3[] _deformedNormals = Array.Empty<Vector3>();
    [NoCopy] private bool _skinnedLast;
    [NoCopy] internal long DeformedFrame = -1;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            int n = value?.blendShapeCount ?? 0;
            // Weights survive a mesh change by index, not by shape name: going from 3 shapes to 5
            // keeps the first three and starts the others at 0.
            if (_weights.Length != n) Array.Resize(ref _weights, n);
            _weightsVersion++;
        }
    }

    /// <summary>The bone objects, in the order of the mesh's bind poses; their names are kept for rebinding.</summary>
    public Transform?[] bones
    {
        get => (Transform?[])_bones.Clone();
        set
        {
            // Copied here and in the getter, so editing an array outside has no effect; assign it
            // again to change a bone.
            _bones = (Transform?[])(value ?? Array.Empty<Transform?>()).Clone();
            _boneNames = new string[_bones.Length];
            for (int i = 0; i < _bones.Length; i++) _boneNames[i] = _bones[i]?.Name ?? "";
            _weightsVersion++;
        }
    }

    public IReadOnlyList<string> boneNames => _boneNames;
    public Transform? rootBone { get; set; }

    /// <summary>
    /// Finds every bone again by name under <paramref name="root"/> (itself included, depth-first): after
    /// a skeleton was replaced or moved. Returns how many names were found; the others become empty.
    /// </summary>
    public int RebindBones(Transform root)
    {
        int found = 0;
        for (int i = 0; i < _boneNames.Length; i++)
        {
            var t = root.Name == _boneNames[i] ? root : root.FindDeep(_boneNames[i]);
            // The bones setter makes both arrays the same length, so the index fits. The recorded
            // name is left alone, so a bone missed now can still be found by a later call.
            _bones[i] = t;
            if (t != null) found++;
            else Log.Warning("Bone '{0}' of '{1}' was not found under '{2}'", _boneNames[i], Name, root.Name);
        }
        // Unlike the bones, the root bone keeps its old object when its name is not found.
        if (rootBone != null && rootBone.Name is { } rn) rootBone = root.Name == rn ? root : root.FindDeep(rn) ?? rootBone;
        _weightsVersion++;
        return found;
    }

    /// <summary>Bind poses from the bones where they stand now, relative to this renderer's object.</summary>
    public void ComputeBindPoses()
    {
        if (_mesh == null) return;
        var meshToWorld = transform.localToWorldMatrix;
        var poses = new Matrix4x4[_bones.Length];
        // With row vectors this goes from mesh to world, then into the bone's space. Skin appends
        // the bone's current matrix, so an unmoved bone cancels out and leaves meshToWorld. An
        // empty bone gets identity, and BonesMoved gives it this object's matrix, so its vertices
        // follow the object rigidly.
        for (int i = 0; i < poses.Length; i++)
            poses[i] = _bones[i] == null ? Matrix4x4.Identity : meshToWorld * _bones[i]!.worldToLocalMatrix;
        // Written into the mesh itself, so other renderers that share the mesh are affected too.
        _mesh.bindposes = poses;
    }

    public int blendShapeCount => _mesh?.blendShapeCount ?? 0;
    public string GetBlendShapeName(int index) => _mesh!.GetBlendShapeName(index);
    public int GetBlendShapeIndex(string name) => _mesh?.GetBlendShapeIndex(name) ?? -1;

    public float GetBlendShapeWeight(int index)
    {
        EnsureWeights();
        // As unsigned, -1 becomes a huge number, so one comparison rejects both ends. The overload
        // by name relies on this to return 0 for an unknown shape.
        return (uint)index < (uint)_weights.Length ? _weights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureWeights();
        if ((uint)index >= (uint)_weights.Length)
        {
            Log.Warning("Blend shape index {0} is out of range on '{1}' ({2} shapes)", index, Name, _weights.Length);
            return;
        }
        // Writing the same value again must not raise the counter, or an animation holding a pose
        // would force a rebuild every frame.
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _weightsVersion++;
    }

    /// <summary>By name, for animation tracks; an unknown name is ignored.</summary>
    public float GetBlendShapeWeight(string name) => GetBlendShapeWeight(GetBlendShapeIndex(name));

    public void SetBlendShapeWeight(string name, float weight)
    {
        // An unknown name stops here silently; passing -1 on to the index overload would log a
        // warning.
        int i = GetBlendShapeIndex(name);
        if (i >= 0) SetBlendShapeWeight(i, weight);
    }

    /// <summary>
    /// Fits the weights to the mesh's present shape count, which Morph relies on when it uses a
    /// weight's index to fetch a shape.
    /// </summary>
    private void EnsureWeights()
    {
        int n = _mesh?.blendShapeCount ?? 0;
        if (_weights.Length != n) Array.Resize(ref _weights, n);
    }

    /// <summary>True when the deformed positions are in world space (skinned); else in the object's space.</summary>
    public bool deformedInWorldSpace => _skinnedLast;
    /// <summary>Positions after morph and skinning; valid after <see cref="UpdateDeformation"/>.</summary>
    public ReadOnlySpan<Vector3> deformedVertices => _deformed;
    public ReadOnlySpan<Vector3> deformedNormals => _deformedNormals;
    /// <summary>Bumped whenever the deformed arrays were recomputed (what the device uploads on).</summary>
    public int deformVersion { get; private set; }

    /// <summary>Morphs and skins when something changed; true when the arrays were recomputed.</summary>
    public bool UpdateDeformation()
    {
        var mesh = _mesh;
        if (mesh == null) return false;
        EnsureWeights();
        int n = mesh.vertexCount;
        bool meshChanged = !ReferenceEquals(mesh, _builtMesh) || mesh.version != _builtMeshVersion;
        bool skinned = CanSkin(mesh);
        // Evaluated even when the mesh has changed, because the call also refreshes the matrices
        // and sizes the array that Skin uses.
        bool bonesMoved = skinned && BonesMoved();
        if (!meshChanged && !bonesMoved && _builtWeightsVersion == _weightsVersion && skinned == _skinnedLast) return false;

        if (_deformed.Length != n)
        {
            _morphed = new Vector3[n]; _morphedNormals = new Vector3[n];
            _deformed = new Vector3[n]; _deformedNormals = new Vector3[n];
        }
        // When only bones moved, the morphed arrays are still valid and just the skinning is
        // repeated.
        bool morphChanged = meshChanged || _builtWeightsVersion != _weightsVersion;
        if (morphChanged) Morph(mesh);
        if (skinned) Skin(mesh);
        else if (morphChanged || skinned != _skinnedLast)
        {
            // Also needed when skinning has just ended with the morph unchanged: the deformed
            // arrays then still hold world-space positions.
            Array.Copy(_morphed, _deformed, n);
            Array.Copy(_morphedNormals, _deformedNormals, n);
        }
        _skinnedLast = skinned;
        _builtMesh = mesh;
        _builtMeshVersion = mesh.version;
        _builtWeightsVersion = _weightsVersion;
        deformVersion++;
        return true;
    }

    /// <summary>
    /// Skinning needs one weight record per vertex and a bind pose for each bone; surplus bind
    /// poses are ignored. Otherwise the mesh is only morphed.
    /// </summary>
    private bool CanSkin(Mesh mesh)
        => _bones.Length > 0 && mesh.boneWeights.Length == mesh.vertexCount && mesh.bindposes.Length >= _bones.Length;

    private bool BonesMoved()
    {
        if (_lastBoneMatrices.Length != _bones.Length) { _lastBoneMatrices = new Matrix4x4[_bones.Length]; _skin = new Matrix4x4[_bones.Length]; }
        bool moved = false;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            // An empty or destroyed bone is replaced by this renderer's own matrix.
            var m = b != null && b.IsAlive() ? b.localToWorldMatrix : transform.localToWorldMatrix;
            // The loop does not stop at the first moved bone, since every stored matrix must be
            // current for Skin.
            if (m != _lastBoneMatrices[i]) { _lastBoneMatrices[i] = m; moved = true; }
        }
        return moved || _builtMesh == null;
    }

    private void Morph(Mesh mesh)
    {
        var baseV = mesh.vertices;
        var baseN = mesh.normals;
        int n = baseV.Length;
        // Starts from the mesh's own vertices each time, otherwise the deltas would pile up from
        // build to build.
        Array.Copy(baseV, _morphed, n);
        if (baseN.Length == n) Array.Copy(baseN, _morphedNormals, n);
        else Array.Fill(_morphedNormals, Vector3.UnitY);
        bool normalsMoved = false;
        for (int s = 0; s < _weights.Length; s++)
        {
            // Weight 50 gives 0.5, so a delta of 0.2 moves the vertex by 0.1; weight 150
            // overshoots to 0.3.
            float w = _weights[s] * 0.01f;
            if (w == 0f) continue;
            var shape = mesh.GetBlendShape(s);
            var d = shape.deltaVertices;
            for (int i = 0; i < n; i++) _morphed[i] += d[i] * w;
            if (shape.deltaNormals is { } dn)
            {
                for (int i = 0; i < n; i++) _morphedNormals[i] += dn[i] * w;
                normalsMoved = true;
            }
        }
        // Added deltas change a normal's length. Those close to zero are left as they are, because
        // normalizing them would give NaN.
        if (normalsMoved)
            for (int i = 0; i < n; i++)
                if (_morphedNormals[i].LengthSquared() > 1e-12f) _morphedNormals[i] = Vector3.Normalize(_morphedNormals[i]);
    }

    private void Skin(Mesh mesh)
    {
        var bind = mesh.bindposes;
        // Row-vector order: the bind pose into bone space first, then the bone's matrix out to the
        // world.
        for (int i = 0; i < _bones.Length; i++) _skin[i] = bind[i] * _lastBoneMatrices[i];
        var weights = mesh.boneWeights;
        int bones = _skin.Length;
        for (int i = 0; i < _morphed.Length; i++)
        {
            ref readonly var bw = ref weights[i];
            var p = _morphed[i];
            var nrm = _morphedNormals[i];
            // Shortcut for a single influence. weight0 is not read and counts as 1, so a vertex
            // with 0.7, or with no weight at all, follows its first bone fully.
            if (bw.weight1 == 0f && bw.weight2 == 0f && bw.weight3 == 0f)
            {
                ref readonly var m = ref _skin[Math.Clamp(bw.boneIndex0, 0, bones - 1)];
                _deformed[i] = Vector3.Transform(p, m);
                _deformedNormals[i] = Vector3.Normalize(Vector3.TransformNormal(nrm, m));
                continue;
            }
            var acc = Vector3.Zero;
            var accN = Vector3.Zero;
            // The sum is not divided by the total weight, so the weights should add up to 1; 0.6
            // and 0.3 would pull the vertex a tenth of the way to the world origin.
            Accumulate(p, nrm, bw.boneIndex0, bw.weight0, bones, ref acc, ref accN);
            Accumulate(p, nrm, bw.boneIndex1, bw.weight1, bones, ref acc, ref accN);
            Accumulate(p, nrm, bw.boneIndex2, bw.weight2, bones, ref acc, ref accN);
            Accumulate(p, nrm, bw.boneIndex3, bw.weight3, bones, ref acc, ref accN);
            _deformed[i] = acc;
            // Bones turned against each other can cancel the sum; the unskinned normal then stands
            // in.
            _deformedNormals[i] = accN.LengthSquared() > 1e-12f ? Vector3.Normalize(accN) : nrm;
        }
    }

    private void Accumulate(Vector3 p, Vector3 n, int bone, float w, int bones, ref Vector3 acc, ref Vector3 accN)
    {
        if (w == 0f) return;
        // An index outside the list uses the nearest end: bone 7 of 4 becomes bone 3.
        ref readonly var m = ref _skin[Math.Clamp(bone, 0, bones - 1)];
        acc += Vector3.Transform(p, m) * w;
        accN += Vector3.TransformNormal(n, m) * w;
    }
}
