/*
 * Turns time-stamped keys into a value or a rotation for a given time. Both curves sort their keys
 * once at construction; evaluation then clamps to the end keys, scans for the first key at or
 * after the time and interpolates from the key before it. Evaluating changes no state, so times
 * may be asked for in any order.
 */
namespace LetterTrail.Engine;

public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>Keys sampled linearly or as Hermite segments with tangents; outside the keys the end values hold.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(bool linear, params Keyframe[] keys)
    {
        // The scan in Evaluate needs ascending times. OrderBy is stable, so keys with equal times
        // keep the order they were given in.
        _keys = keys.OrderBy(k => k.time).ToArray();
        this.linear = linear;
    }

    public AnimationCurve(params Keyframe[] keys) : this(false, keys) { }

    public bool linear { get; }
    public IReadOnlyList<Keyframe> keys => _keys;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(true, new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(true, new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[^1].time) return _keys[^1].value;
        int hi = 1;
        while (_keys[hi].time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (time - a.time) / dt;
        if (linear) return a.value + (b.value - a.value) * s;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are slopes per unit of time, so dt scales them to the segment. With flat
        // tangents, keys (0, 0) and (2, 10) at time 0.5 give s = 0.25 and a value of 1.5625, where
        // linear sampling gives 2.5.
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * dt * a.outTangent
             + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }
}

/// <summary>Rotation keys sampled by spherical interpolation along the shorter arc; outside the keys the end rotations hold.</summary>
public sealed class QuaternionCurve
{
    private readonly (float time, System.Numerics.Quaternion value)[] _keys;

    public QuaternionCurve(params (float time, System.Numerics.Quaternion value)[] keys)
    {
        // Slerp expects unit quaternions, so the keys are normalised once here and not at every
        // sample.
        _keys = keys.OrderBy(k => k.time).Select(k => (k.time, System.Numerics.Quaternion.Normalize(k.value))).ToArray();
    }

    public int Count => _keys.Length;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    public System.Numerics.Quaternion Evaluate(float time)
    {
        if (_keys.Length == 0) return System.Numerics.Quaternion.Identity;
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[^1].time) return _keys[^1].value;
        int hi = 1;
        while (_keys[hi].time < time) hi++;
        var (ta, a) = _keys[hi - 1];
        var (tb, b) = _keys[hi];
        float dt = tb - ta;
        return dt <= 0f ? b : System.Numerics.Quaternion.Slerp(a, b, (time - ta) / dt);
    }
}
