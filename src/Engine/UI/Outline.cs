using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>Four offset copies around the graphic: an outline for text and shapes.</summary>
public sealed class Outline : Shadow
{
    internal override int PassCount => 4;

    internal override Vector2 PassOffset(int pass)
    {
        var d = effectDistance;
        return pass switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
