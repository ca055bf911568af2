using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// A text label drawn in its object's local xy plane (reading along +x, up along +y, seen from -z),
/// blended after the opaque geometry and tinted by its colour. One world unit holds
/// <see cref="pixelsPerUnit"/> font pixels.
/// </summary>
public sealed class TextLabel3D : Behaviour
{
    internal static List<TextLabel3D> Active => Runtime.Current.GetService<List<TextLabel3D>>() ?? Runtime.Current.GetOrAddService(static () => new List<TextLabel3D>());

    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public Font? font { get; set; }
    public float fontSize { get; set; } = 48f;
    public float pixelsPerUnit { get; set; } = 100f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);
}
