/*
 * Measures the content through LayoutUtility in SetLayout and resizes its own rectangle, one axis
 * at a time.
 */
namespace LetterTrail.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (text, a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    public void CalculateLayout() { }

    public void SetLayout()
    {
        if (transform is not RectTransform rt) return;
        // Width goes first, so the height is measured after the new width is applied.
        Fit(rt, Axis.Horizontal, horizontalFit);
        Fit(rt, Axis.Vertical, verticalFit);
    }

    private static void Fit(RectTransform rt, Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, (int)axis) : LayoutUtility.GetPreferredSize(rt, (int)axis);
        float current = axis == Axis.Horizontal ? rt.rect.width : rt.rect.height;
        // Differences up to 0.001 are ignored, so a rectangle that already fits is not written
        // again.
        if (MathF.Abs(size - current) > 0.001f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
