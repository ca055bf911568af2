/*
 * Gathers the children that take part in a layout and leaves measuring and placing them to
 * subclasses. CalculateLayout refills Children and runs CalculateSizes, which can store its
 * results through SetSizes for the size properties to report. SetLayout refills Children again and
 * runs Arrange, for which StartOffset and SetChildAlongAxis turn top-left based positions into
 * anchored ones.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>Base of the layout groups: padding, alignment, the laid-out children and the sizes it reports upwards.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    [NoCopy] protected readonly List<RectTransform> Children = new();
    private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public RectTransform rectTransform => (RectTransform)transform;

    public float minWidth => _min[0];
    public float minHeight => _min[1];
    public float preferredWidth => _preferred[0];
    public float preferredHeight => _preferred[1];
    public float flexibleWidth => _flexible[0];
    public float flexibleHeight => _flexible[1];

    public void CalculateLayout()
    {
        CollectChildren();
        CalculateSizes();
    }

    public void SetLayout()
    {
        CollectChildren();
        Arrange();
    }

    protected abstract void CalculateSizes();
    protected abstract void Arrange();

    protected void SetSizes(int axis, float min, float preferred, float flexible)
    {
        // Preferred never drops below min: min 80 with preferred 50 stores 80.
        _min[axis] = min; _preferred[axis] = MathF.Max(min, preferred); _flexible[axis] = flexible;
    }

    private void CollectChildren()
    {
        Children.Clear();
        var t = transform;
        // Inactive and ignored children are left out, so they take no space.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(c)) Children.Add(c);
    }

    /// <summary>Offset of content of the given size inside the padded area along an axis (0 x, 1 y from the top).</summary>
    protected float StartOffset(int axis, float requiredSpace)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        float align = axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
        // With width 200, padding 10 left and 30 right, content 100 and align 0.5, this gives 10 +
        // (160 - 100) * 0.5 = 40. Oversized content makes the bracket negative.
        return (axis == 0 ? padding.left : padding.top) + (inner - requiredSpace) * align;
    }

    /// <summary>Places a child at pos (from the left or from the top) with the given size, anchored top-left.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var anchor = new Vector2(0, 1);
        // Coinciding anchors span none of the parent, so sizeDelta below is the child's actual
        // size.
        if (child.anchorMin != anchor || child.anchorMax != anchor) { child.anchorMin = anchor; child.anchorMax = anchor; }
        var sd = child.sizeDelta;
        var ap = child.anchoredPosition;
        // The pivot is what gets positioned: pos 10, size 40 and pivot 0.5 give x = 30, or y = -30
        // since y points up.
        if (axis == 0) { sd.X = size; ap.X = pos + size * child.pivot.X; }
        else { sd.Y = size; ap.Y = -pos - size * (1 - child.pivot.Y); }
        child.sizeDelta = sd;
        child.anchoredPosition = ap;
    }

    protected static float Size(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;
}
