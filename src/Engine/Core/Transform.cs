/*
 * Keeps a node's local position, rotation and scale, derives its world matrix from the chain of
 * parents, and converts between Euler degrees and quaternions. Writing a local value goes through
 * MarkDirty, which flags the node and its descendants; the matrix is rebuilt when
 * localToWorldMatrix is next read. World-space setters convert into the parent's space and then
 * use the local setters. SetParentInternal and DetachForDestroy change parent links and child
 * lists together, and a node without a parent is listed among its scene's roots instead, if it has
 * a scene.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>Position, rotation and scale in a left-handed, y-up world; ordered children.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Null for a root. This link and the entry in the parent's _children must change together,
    /// because code walks the tree in both directions.
    /// </summary>
    [NoCopy] private Transform? _parent;
    [NoCopy] private readonly List<Transform> _children = new();
    [NoCopy] private Matrix4x4 _world = Matrix4x4.Identity;
    [NoCopy] private bool _worldDirty = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Hands out the live list, not a copy: edits made through it bypass the parent links, scene
    /// and dirty flags.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalised on write because building a matrix from a quaternion assumes unit length, and
        // repeated Rotate calls would otherwise let rounding drift build up.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Asking the parent for its matrix refreshes stale ancestors on the way, so a clean
            // node has clean ancestors. With row vectors the left factor acts first: local x = 2
            // under an unrotated parent at x = 10 with scale 3 gives M41 = 2 * 3 + 10 = 16.
            if (_worldDirty)
            {
                var local = LocalMatrix();
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A scale of 0 on an axis leaves the matrix without an inverse. Identity is returned then, so
    /// InverseTransformPoint hands its input back unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Scale acts first, then rotation, then translation, so the node's own scale and rotation do
    /// not move its localPosition. An override also changes what position reports, since that is
    /// read from the matrix.
    /// </summary>
    protected virtual Matrix4x4 LocalMatrix()
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_localRotation * _parent.rotation);
        set => localRotation = _parent == null ? value : Quaternion.Normalize(value * Quaternion.Inverse(_parent.rotation));
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation, so below a rotated, unevenly scaled
    /// parent it differs from the stretch held in localToWorldMatrix.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// TransformNormal leaves out translation but keeps scale, whereas TransformDirection applies
    /// rotation alone and so preserves length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta) => localPosition += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (Destroyed || newParent == _parent) return;
        // The walk starts at newParent itself, so parenting a node to itself is refused too. A
        // loop would make walks up the parents, such as root, run forever.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) { Log.Error("Cannot make {0} a child of its own descendant", Name); return; }
        bool wasLive = gameObject.IsLive;
        // Read before relinking, because these getters go through the current parent and would
        // give different values afterwards.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        SetParentInternal(newParent, false);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            // Dividing by the new parent's scale keeps the product the same: world scale 2 under a
            // parent of scale 4 becomes local 0.5. With no parent the divisor is 1.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Lifecycle hears of the move only when liveness flipped, and by then links and transform
        // values are final.
        bool nowLive = gameObject.IsLive;
        if (wasLive != nowLive) Lifecycle.ActivationChanged(gameObject, nowLive);
    }

    /// <summary>
    /// A parent scale of 0 cannot be undone by dividing, so the world value is kept as the local
    /// one instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Relinks without the loop check, value restoring and lifecycle call that SetParent adds
    /// around it. The old link must be removed before _parent is overwritten, since _parent tells
    /// whether a parent or the scene holds this node. With keepScene true the subtree's scene is
    /// left as it was.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool keepScene)
    {
        var go = gameObject;
        if (_parent != null) _parent._children.Remove(this);
        else go.scene?.RemoveRoot(go);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (!keepScene && newParent.gameObject.scene != go.scene) SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            // A node that leaves its parent stays in its current scene and joins that scene's
            // roots.
            go.scene?.AddRoot(go);
        }
        MarkDirty();
        OnParentChanged();
    }

    /// <summary>
    /// Unlinks upwards only: the children stay attached, and no dirty flag is set or hook called.
    /// </summary>
    internal void DetachForDestroy()
    {
        ChangeStamp.Bump();
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = null;
    }

    internal void SetSceneRecursive(Scene? s)
    {
        gameObject.scene = s;
        foreach (var c in _children) c.SetSceneRecursive(s);
    }

    /// <summary>Makes room for this many children at once, so adding them one by one later allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.RootIndex(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.scene?.SetRootIndex(gameObject, index); ChangeStamp.Bump(); return; }
        var list = _parent._children;
        list.Remove(this);
        // Count is taken after the removal, so the last slot stays reachable: in [A, B, C], moving
        // A to 1 gives [B, A, C], and int.MaxValue puts it at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        ChangeStamp.Bump();
        _parent.OnChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child whose name matches exactly, active or not.</summary>
    public Transform? Find(string childName)
    {
        // A name with slashes is followed one level per part, so "A/B" finds B directly under A,
        // and the first missing part ends the search with null.
        if (childName.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in childName.Split('/'))
            {
                t = t?.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in _children) if (string.Equals(c.Name, childName, StringComparison.Ordinal) && !c.Destroyed) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree, inactive objects included; self excluded.</summary>
    public Transform? FindDeep(string name)
    {
        // A match inside an earlier child wins over a later direct child. A destroyed child is
        // skipped with everything below it.
        foreach (var c in _children)
        {
            if (c.Destroyed) continue;
            if (string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        ChangeStamp.Bump();
        // A dirty leaf has nothing left to flag, yet its hook still runs. A dirty node with
        // children must go on, because descendants need their own OnTransformChanged for this
        // change too.
        if (_worldDirty && _children.Count == 0) { OnTransformChanged(); return; }
        _worldDirty = true;
        OnTransformChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    internal void NotifyCopied() => OnCopied();

    /// <summary>Called on each transform of a fresh copy, parents first, after its fields were copied.</summary>
    protected virtual void OnCopied() => MarkDirty();

    /// <summary>Called when the local values or an ancestor's change (layout subclasses recompute).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>
    /// Runs once links, scene and dirty flags are updated, but before SetParent restores the world
    /// values, so position may still change afterwards.
    /// </summary>
    protected virtual void OnParentChanged() { }

    protected virtual void OnChildrenReordered() { }
}

public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    /// <summary>Euler degrees applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 e)
        => Quaternion.CreateFromYawPitchRoll(e.Y * Rad, e.X * Rad, e.Z * Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrix of Ry*Rx*Rz order; M32 = -sin(x).
        float sx = -m.M32;
        float x, y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            x = MathF.Asin(sx);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Looking straight up or down, y and z turn about the same axis and only their
            // combination can be recovered. All of it goes to y: (90, 30, 10) comes back as (90,
            // 20, 0).
            x = MathF.CopySign(MathF.PI / 2, sx);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself, so values this close to a
        // full turn become 0 and the result stays in 0 up to 360. An input of -90 gives 270.
        if (a >= 359.9999f) a = 0;
        return a;
    }
}
