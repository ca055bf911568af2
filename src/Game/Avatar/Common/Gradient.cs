/*
 * Looks up a colour by position among keys that the constructor sorts by time; Evaluate depends on
 * that order to find the pair around the position. GradientData wraps one such gradient as an
 * engine object.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Common;

/// <summary>Colour keys blended linearly; the position is clamped to 0..1.</summary>
public sealed class Gradient
{
    private readonly (float time, Color color)[] _keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key");
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<(float time, Color color)> keys => _keys;

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Length; i++)
        {
            // Keys at 0.2 and 0.6 with t = 0.3 blend at f = 0.25. Two keys sharing a time make a
            // hard step: that exact time gives the earlier key's colour.
            if (t > _keys[i].time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            float f = t1 - t0 <= 0 ? 1f : (t - t0) / (t1 - t0);
            return Color.Lerp(c0, c1, f);
        }
        return _keys[^1].color;
    }
}

/// <summary>A data asset holding one gradient (a colour slider's colours).</summary>
public sealed class GradientData : EngineObject
{
    public Gradient gradient = new((0f, Color.black), (1f, Color.white));
}
