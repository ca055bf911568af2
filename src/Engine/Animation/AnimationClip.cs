namespace LetterTrail.Engine;

public enum WrapMode { Once, Loop }

/// <summary>A curve bound to an object below the animated root (path "" is the root) and one of its properties.</summary>
/// <remarks>
/// Properties: "localPosition.x|y|z", "localEulerAngles.x|y|z", "localRotation.x|y|z|w" (quaternion; see
/// <see cref="AnimationClip.SetRotationCurve"/> for slerped keys), "localScale.x|y|z", "active",
/// "blendShape.NAME" (SetBlendShapeWeight(string, float) on a component), "material.NAME" (a float of the
/// component's material), or "Component.member[.x|y|z|w|r|g|b|a]" for any public float, vector or colour member.
/// </remarks>
public sealed record ClipTrack(string path, string property, AnimationCurve curve);

/// <summary>A local rotation track of the object at a path, keyed by quaternions and sampled by slerp.</summary>
public sealed record RotationTrack(string path, QuaternionCurve curve);

/// <summary>Calls a public handler by name on the animated object's components at a clip time.</summary>
public sealed record AnimationEvent(float time, string functionName, object? parameter = null);

public sealed class AnimationClip : EngineObject
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly List<RotationTrack> _rotations = new();

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    public string name => Name;
    public float length { get; set; }
    public WrapMode wrapMode { get; set; }
    public bool isLooping => wrapMode == WrapMode.Loop;
    public IReadOnlyList<ClipTrack> tracks => _tracks;
    public IReadOnlyList<AnimationEvent> events => _events;
    public IReadOnlyList<RotationTrack> rotationTracks => _rotations;

    /// <summary>Adds a track; the clip grows to cover the curve's last key.</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        _tracks.RemoveAll(t => t.path == path && t.property == property);
        _tracks.Add(new ClipTrack(path, property, curve));
        length = MathF.Max(length, curve.EndTime);
        return this;
    }

    /// <summary>A local rotation track (slerped between keys); replaces one on the same path.</summary>
    public AnimationClip SetRotationCurve(string path, QuaternionCurve curve)
    {
        _rotations.RemoveAll(t => t.path == path);
        _rotations.Add(new RotationTrack(path, curve));
        length = MathF.Max(length, curve.EndTime);
        return this;
    }

    /// <summary>Position, rotation and scale keys of one object at once: each key is (time, position, rotation, scale).</summary>
    public AnimationClip SetTransformCurves(string path, params (float time, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale)[] keys)
    {
        Keyframe[] K(Func<(float time, System.Numerics.Vector3 p, System.Numerics.Quaternion r, System.Numerics.Vector3 s), float> pick)
            => keys.Select(k => new Keyframe(k.time, pick(k))).ToArray();
        SetCurve(path, "localPosition.x", new AnimationCurve(true, K(k => k.p.X)));
        SetCurve(path, "localPosition.y", new AnimationCurve(true, K(k => k.p.Y)));
        SetCurve(path, "localPosition.z", new AnimationCurve(true, K(k => k.p.Z)));
        SetCurve(path, "localScale.x", new AnimationCurve(true, K(k => k.s.X)));
        SetCurve(path, "localScale.y", new AnimationCurve(true, K(k => k.s.Y)));
        SetCurve(path, "localScale.z", new AnimationCurve(true, K(k => k.s.Z)));
        return SetRotationCurve(path, new QuaternionCurve(keys.Select(k => (k.time, k.rotation)).ToArray()));
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        _events.Add(e);
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>The clip's own time for a state time: wrapped when looping, else clamped to the end pose.</summary>
    public float ClipTime(float time, bool loop)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        float t = time % length;
        return t < 0f ? t + length : t;
    }
}
