using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// Runs through offsets from a start value captured when the tween begins, in equal time segments;
/// the last offset is zero, so shakes and punches end exactly where they started.
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3, Vector3> _apply;
    private readonly Func<Vector3[]> _buildOffsets;
    private readonly bool _snapping;
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private Vector3 _start;

    internal PathTweener(float duration, Func<Vector3> getter, Action<Vector3, Vector3> apply, Func<Vector3[]> buildOffsets, bool snapping) : base(duration)
    {
        ease = Ease.Linear;
        _getter = getter;
        _apply = apply;
        _buildOffsets = buildOffsets;
        _snapping = snapping;
    }

    protected override void OnBegin()
    {
        _start = _getter();
        _offsets = _buildOffsets();
    }

    protected override void Apply(double time, float eased)
    {
        if (eased >= 1f && time >= Duration || _offsets.Length < 2) { _apply(_start, Vector3.Zero); return; }
        int segments = _offsets.Length - 1;
        float x = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], x - i);
        if (_snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        _apply(_start, offset);
    }

    internal static int Segments(float duration, int vibrato) => Math.Max(2, (int)MathF.Round(vibrato * duration));

    /// <summary>Each point heads off within ±randomness degrees of the reversed previous direction; strength fades to 0.</summary>
    internal static Vector3[] ShakeOffsets(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int n = Segments(duration, vibrato);
        var points = new Vector3[n + 1];
        var dir = RandomDirection();
        for (int i = 1; i < n; i++)
        {
            float r = randomness * MathF.PI / 180f;
            var turn = Quaternion.CreateFromYawPitchRoll(Rng.Range(-r, r), Rng.Range(-r, r), Rng.Range(-r, r));
            dir = i == 1 ? dir : Vector3.Normalize(Vector3.Transform(-dir, turn));
            float fade = fadeOut ? (float)(n - i) / n : 1f;
            points[i] = dir * strength * fade;
        }
        return points;
    }

    /// <summary>Alternating swings of the punch with decaying amplitude; elasticity scales the back-swings.</summary>
    internal static Vector3[] PunchOffsets(float duration, Vector3 punch, int vibrato, float elasticity)
    {
        int n = Segments(duration, vibrato);
        var points = new Vector3[n + 1];
        for (int i = 1; i < n; i++)
        {
            float decay = (float)(n - i) / (n - 1);
            points[i] = i % 2 == 1 ? punch * decay : -punch * decay * Math.Clamp(elasticity, 0f, 1f);
        }
        return points;
    }

    private static Vector3 RandomDirection()
    {
        var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }
}
