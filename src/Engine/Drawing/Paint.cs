/*
 * Gives a colour for a point in canvas pixels, which Canvas asks for at pixel centres. The
 * factories precompute a reciprocal so that ColourAt needs no division, and Rgba8.Lerp clamps the
 * result, so the end colours continue beyond the gradient's range.
 */
using System.Numerics;

namespace LetterTrail.Engine.Drawing;

/// <summary>What fills a shape: a solid colour, or a linear or radial two-colour gradient.</summary>
public sealed class Paint
{
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Rgba8 _from, _to;
    private readonly Vector2 _origin, _axis;
    /// <summary>
    /// For a radial paint this holds 1 / radius, not a squared length. It is 0 for a gradient
    /// without extent, which then shows _from everywhere.
    /// </summary>
    private readonly float _inverseLengthSquared;

    private Paint(Kind kind, Rgba8 from, Rgba8 to, Vector2 origin, Vector2 axis, float inverseLengthSquared)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _origin = origin;
        _axis = axis;
        _inverseLengthSquared = inverseLengthSquared;
    }

    public static Paint Solid(Rgba8 colour) => new(Kind.Solid, colour, colour, Vector2.Zero, Vector2.Zero, 0f);

    public static Paint Linear(Vector2 start, Vector2 end, Rgba8 from, Rgba8 to)
    {
        Vector2 axis = end - start;
        float lengthSquared = axis.LengthSquared();
        return new(Kind.Linear, from, to, start, axis, lengthSquared > 0f ? 1f / lengthSquared : 0f);
    }

    public static Paint Radial(Vector2 centre, float radius, Rgba8 inner, Rgba8 outer)
        => new(Kind.Radial, inner, outer, centre, Vector2.Zero, radius > 0f ? 1f / radius : 0f);

    /// <summary>
    /// Lets a plain colour be passed where a Paint is expected; each conversion creates a new
    /// object.
    /// </summary>
    public static implicit operator Paint(Rgba8 colour) => Solid(colour);

    public Rgba8 ColourAt(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
                // Projects the point onto the axis: from (0, 0) to (10, 0), the point (5, 3) gives
                // 50 * 0.01 = 0.5.
                return Rgba8.Lerp(_from, _to, Vector2.Dot(new Vector2(x, y) - _origin, _axis) * _inverseLengthSquared);
            case Kind.Radial:
                return Rgba8.Lerp(_from, _to, Vector2.Distance(new Vector2(x, y), _origin) * _inverseLengthSquared);
            default:
                return _from;
        }
    }
}
