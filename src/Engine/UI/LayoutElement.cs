namespace LetterTrail.Engine.UI;

/// <summary>Overrides the sizes a layout group takes from a child (values below zero leave them alone).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}
