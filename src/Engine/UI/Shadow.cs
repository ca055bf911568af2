using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>Draws the graphic on the same object once more, offset and in one colour, behind it.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance { get; set; } = new(1, -1);

    internal virtual int PassCount => 1;
    internal virtual Vector2 PassOffset(int pass) => effectDistance;

    protected override void OnEnable() => GetComponent<Graphic>()?.AddEffect(this);
    protected override void OnDisable() => GetComponent<Graphic>()?.RemoveEffect(this);
}
