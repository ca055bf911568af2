/*
 * Turns a property string such as "localPosition.x" into an object that reads and writes that one
 * float. Resolve picks the kind of property from the text before the first dot, and falls back to
 * a component whose type has that name. Transform properties work on a shared TransformChannels
 * copy, so Begin must run before they are read or set, and Flush must follow to move the changes
 * to the transform. The other kinds act on their target as soon as Set is called. Reflection is
 * done while resolving, and later reads and writes go through delegates.
 */
using System.Numerics;
using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>One animated value on a resolved object: what a clip track writes to.</summary>
internal abstract class BoundProperty
{
    public abstract float Get();
    public abstract void Set(float value);

    /// <summary>Resolves a track's property on an object; null (logged by the caller) when nothing matches.</summary>
    public static BoundProperty? Resolve(GameObject go, string property, Func<Transform, TransformChannels> channels)
    {
        // Only the first dot splits here, and component members split once more below:
        // "Lamp.color.r" gives head "Lamp" and rest "color.r", then member "color" and part "r".
        int dot = property.IndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        string rest = dot < 0 ? "" : property[(dot + 1)..];
        switch (head)
        {
            case "active": return new ActiveProperty(go);
            // The pattern fails when Axis returns null, so a missing or unknown axis leaves the
            // track unresolved, and channels is not called for it.
            case "localPosition": return Axis(rest) is int p ? new ChannelProperty(channels(go.transform), 0, p) : null;
            case "localEulerAngles": return Axis(rest) is int r ? new ChannelProperty(channels(go.transform), 1, r) : null;
            case "localScale": return Axis(rest) is int s ? new ChannelProperty(channels(go.transform), 2, s) : null;
            case "localRotation": return Axis(rest) is int q ? new ChannelProperty(channels(go.transform), 3, q) : null;
            case "blendShape": return BlendShapeProperty.Create(go, rest);
            case "material": return MaterialProperty.Create(go, rest);
        }
        foreach (var c in go.Components)
        {
            // The exact runtime type name must match, not a base class. The first match decides:
            // if its member can't be bound, the result is null and later components are not tried.
            if (c.GetType().Name != head) continue;
            int dot2 = rest.IndexOf('.');
            string member = dot2 < 0 ? rest : rest[..dot2];
            string part = dot2 < 0 ? "" : rest[(dot2 + 1)..];
            return MemberProperty.Create(c, member, part);
        }
        return null;
    }

    /// <summary>
    /// Colour letters share the vector indices, so "g" and "y" both give 1. Anything else,
    /// including an empty string, gives null, which callers use to reject the track.
    /// </summary>
    public static int? Axis(string s) => s switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => null };
}

/// <summary>Position, Euler and scale of one transform, gathered so that a frame's tracks write it once.</summary>
internal sealed class TransformChannels(Transform t)
{
    private readonly Transform _t = t;
    /// <summary>
    /// Kept between frames instead of being reread, because converting a quaternion back can yield
    /// different angles for the same rotation and would disturb axes that no track sets.
    /// </summary>
    private Vector3 _euler = t.localEulerAngles;
    /// <summary>
    /// The rotation as last read or written here. Begin compares against it to notice that other
    /// code turned the transform.
    /// </summary>
    private Quaternion _written = t.localRotation;
    public Vector3 Position, Scale;
    public Quaternion Rotation;
    public bool PositionDirty, RotationDirty, ScaleDirty, QuaternionDirty;

    public ref Vector3 Euler => ref _euler;

    /// <summary>
    /// Loads the present values so that axes without a track keep them when Flush writes whole
    /// vectors. Until the first call, Position, Scale and Rotation are all zeros.
    /// </summary>
    public void Begin()
    {
        Position = _t.localPosition;
        Scale = _t.localScale;
        Rotation = _t.localRotation;
        // Someone else turned it since the last write: start from its present rotation.
        if (_t.localRotation != _written) { _euler = _t.localEulerAngles; _written = _t.localRotation; }
    }

    public void Flush()
    {
        if (!_t.IsAlive()) return;
        if (PositionDirty) _t.localPosition = Position;
        if (ScaleDirty) _t.localScale = Scale;
        // The rotation is read back from the transform, so Begin later compares two values that
        // came from the same getter.
        if (RotationDirty) { _t.localRotation = EulerMath.FromEuler(_euler); _written = _t.localRotation; }
        // Quaternion tracks win over Euler tracks on the same object.
        if (QuaternionDirty && Rotation.LengthSquared() > 1e-12f)
        {
            // Components animated one by one need not form a unit quaternion: (0, 0, 0, 2) becomes
            // (0, 0, 0, 1). The guard above leaves out lengths too close to zero to normalise.
            _t.localRotation = Quaternion.Normalize(Rotation);
            _written = _t.localRotation;
            // Refreshes the kept angles, so later Euler tracks continue from this rotation.
            _euler = _t.localEulerAngles;
        }
        PositionDirty = RotationDirty = ScaleDirty = QuaternionDirty = false;
    }
}

/// <summary>
/// Kind 0 is position, 1 Euler angles, 2 scale, and any other value the quaternion. Set changes the
/// gathered copy and raises its dirty flag, without which Flush would skip the value.
/// </summary>
internal sealed class ChannelProperty(TransformChannels ch, int kind, int axis) : BoundProperty
{
    public override float Get() => kind switch
    {
        0 => Component(ch.Position, axis),
        1 => Component(ch.Euler, axis),
        2 => Component(ch.Scale, axis),
        _ => axis switch { 0 => ch.Rotation.X, 1 => ch.Rotation.Y, 2 => ch.Rotation.Z, _ => ch.Rotation.W },
    };

    public override void Set(float v)
    {
        switch (kind)
        {
            // Passed by ref because Vector3 is a struct, and a change to a copy would be lost.
            case 0: SetComponent(ref ch.Position, axis, v); ch.PositionDirty = true; break;
            case 1: SetComponent(ref ch.Euler, axis, v); ch.RotationDirty = true; break;
            case 2: SetComponent(ref ch.Scale, axis, v); ch.ScaleDirty = true; break;
            default:
                switch (axis) { case 0: ch.Rotation.X = v; break; case 1: ch.Rotation.Y = v; break; case 2: ch.Rotation.Z = v; break; default: ch.Rotation.W = v; break; }
                ch.QuaternionDirty = true;
                break;
        }
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int i, float x)
    {
        if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x;
    }
}

internal sealed class ActiveProperty(GameObject go) : BoundProperty
{
    public override float Get() => go.activeSelf ? 1f : 0f;
    /// <summary>
    /// A curve running from 0 to 1 switches the object on just past halfway; exactly 0.5 still
    /// means inactive.
    /// </summary>
    public override void Set(float v) => go.SetActive(v > 0.5f);
}

internal sealed class BlendShapeProperty : BoundProperty
{
    private readonly Action<string, float> _set;
    private readonly Func<string, float>? _get;
    private readonly string _shape;
    /// <summary>
    /// Answers Get when the component has no usable getter, and is 0 until the first Set.
    /// </summary>
    private float _last;

    private BlendShapeProperty(Action<string, float> set, Func<string, float>? get, string shape) { _set = set; _get = get; _shape = shape; }

    public static BoundProperty? Create(GameObject go, string shape)
    {
        foreach (var c in go.Components)
        {
            // Components are recognised by this method signature, not by type, and the first one
            // that has it is used. The shape name is passed on unchecked.
            var set = c.GetType().GetMethod("SetBlendShapeWeight", new[] { typeof(string), typeof(float) });
            if (set == null) continue;
            var get = c.GetType().GetMethod("GetBlendShapeWeight", new[] { typeof(string) });
            return new BlendShapeProperty(set.CreateDelegate<Action<string, float>>(c),
                get?.ReturnType == typeof(float) ? get.CreateDelegate<Func<string, float>>(c) : null, shape);
        }
        return null;
    }

    public override float Get() => _get?.Invoke(_shape) ?? _last;
    public override void Set(float v) { _last = v; _set(_shape, v); }
}

/// <summary>
/// The getter is called on every access, so a material swapped in later is picked up. With no
/// material, Get returns 0 and Set does nothing.
/// </summary>
internal sealed class MaterialProperty(Func<Material?> material, string name) : BoundProperty
{
    public static BoundProperty? Create(GameObject go, string name)
    {
        foreach (var c in go.Components)
        {
            var p = c.GetType().GetProperty("material", BindingFlags.Public | BindingFlags.Instance);
            if (p?.PropertyType == typeof(Material) && p.GetMethod != null)
                return new MaterialProperty(p.GetMethod.CreateDelegate<Func<Material?>>(c), name);
        }
        return null;
    }

    public override float Get() => material()?.GetFloat(name) ?? 0f;
    public override void Set(float v) => material()?.SetFloat(name, v);
}

/// <summary>A public float, vector or colour member of a component, or one channel of it.</summary>
internal sealed class MemberProperty : BoundProperty
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;

    private MemberProperty(Func<float> get, Action<float> set) { _get = get; _set = set; }

    public override float Get() => _get();
    public override void Set(float v) => _set(v);

    public static BoundProperty? Create(Component c, string member, string part)
    {
        var prop = c.GetType().GetProperty(member, BindingFlags.Public | BindingFlags.Instance);
        // CanWrite is also true for a private setter, hence the separate check. Fields are not
        // looked up, only properties.
        if (prop is not { CanRead: true, CanWrite: true } || prop.SetMethod is not { IsPublic: true }) return null;
        int? axis = Axis(part);
        var type = prop.PropertyType;
        if (type == typeof(float) && part.Length == 0)
            return new MemberProperty(prop.GetMethod!.CreateDelegate<Func<float>>(c), prop.SetMethod.CreateDelegate<Action<float>>(c));
        // From here on a single channel must be named, so "color" alone stays unresolved.
        if (axis is not int i) return null;
        if (type == typeof(Vector2) && i < 2) return Struct<Vector2>(prop, c, v => i == 0 ? v.X : v.Y, (v, x) => i == 0 ? v with { X = x } : v with { Y = x });
        if (type == typeof(Vector3) && i < 3) return Struct<Vector3>(prop, c, v => i switch { 0 => v.X, 1 => v.Y, _ => v.Z },
            (v, x) => i switch { 0 => v with { X = x }, 1 => v with { Y = x }, _ => v with { Z = x } });
        if (type == typeof(Vector4)) return Struct<Vector4>(prop, c, v => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W },
            (v, x) => i switch { 0 => v with { X = x }, 1 => v with { Y = x }, 2 => v with { Z = x }, _ => v with { W = x } });
        if (type == typeof(Color)) return Struct<Color>(prop, c, v => i switch { 0 => v.r, 1 => v.g, 2 => v.b, _ => v.a },
            (v, x) => i switch { 0 => v with { r = x }, 1 => v with { g = x }, 2 => v with { b = x }, _ => v with { a = x } });
        return null;
    }

    /// <summary>
    /// A struct property returns a copy, so Set reads the whole value, replaces one channel and
    /// assigns it back: 0.5 written to "a" of (1, 1, 1, 1) stores (1, 1, 1, 0.5). Rereading each
    /// time lets several tracks change different channels of the same member.
    /// </summary>
    private static MemberProperty Struct<T>(PropertyInfo p, Component c, Func<T, float> read, Func<T, float, T> write)
    {
        var get = p.GetMethod!.CreateDelegate<Func<T>>(c);
        var set = p.SetMethod!.CreateDelegate<Action<T>>(c);
        return new MemberProperty(() => read(get()), x => set(write(get(), x)));
    }
}
