/*
 * Places children one after another along one axis and aligns them on the other. CalculateSizes
 * adds the children's sizes along the stacking axis, takes the largest on the cross axis, and
 * stores the totals with SetSizes. Arrange reads those totals back through minWidth,
 * preferredWidth and their siblings, so it depends on CalculateSizes having run for the same
 * children.
 */
namespace LetterTrail.Engine.UI;

/// <summary>Children in a row or a column with spacing; optionally sized by the group (child control) and expanded.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    protected override void CalculateSizes()
    {
        for (int axis = 0; axis < 2; axis++)
        {
            // Axis 0 is horizontal and 1 vertical, so this is true for the axis on which the
            // children follow one another.
            bool along = (axis == 1) == IsVertical;
            bool control = axis == 0 ? childControlWidth : childControlHeight;
            bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
            float pad = axis == 0 ? padding.horizontal : padding.vertical;
            float min = 0, pref = 0, flex = 0;
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                float cMin, cPref, cFlex;
                if (control) { cMin = LayoutUtility.GetMinSize(c, axis); cPref = LayoutUtility.GetPreferredSize(c, axis); cFlex = LayoutUtility.GetFlexibleSize(c, axis); }
                else { cMin = cPref = Size(c, axis); cFlex = 0; }
                if (expand) cFlex = MathF.Max(cFlex, 1);
                // Spacing goes between children only: three of 100 with spacing 10 make 320.
                if (along) { min += cMin + (i > 0 ? spacing : 0); pref += cPref + (i > 0 ? spacing : 0); flex += cFlex; }
                else { min = MathF.Max(min, cMin); pref = MathF.Max(pref, cPref); flex = MathF.Max(flex, cFlex); }
            }
            SetSizes(axis, min + pad, pref + pad, flex);
        }
    }

    protected override void Arrange()
    {
        var r = rectTransform.rect;
        for (int axis = 0; axis < 2; axis++)
        {
            bool along = (axis == 1) == IsVertical;
            bool control = axis == 0 ? childControlWidth : childControlHeight;
            bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
            float size = axis == 0 ? r.width : r.height;
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            float align = axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
            // On the cross axis each child is sized and aligned on its own, without regard to its
            // siblings.
            if (!along)
            {
                for (int i = 0; i < Children.Count; i++)
                {
                    var c = Children[i];
                    float s = Size(c, axis);
                    if (control)
                    {
                        float flex = LayoutUtility.GetFlexibleSize(c, axis);
                        // A flexible or expanded child fills the inner size but keeps its minimum,
                        // even if that overflows. Others stay between minimum and preferred.
                        s = flex > 0 || expand ? MathF.Max(LayoutUtility.GetMinSize(c, axis), inner) : Math.Clamp(inner, LayoutUtility.GetMinSize(c, axis), LayoutUtility.GetPreferredSize(c, axis));
                    }
                    SetChildAlongAxis(c, axis, StartOffset(axis, s), s);
                }
                continue;
            }
            float totalMin = axis == 0 ? minWidth : minHeight, totalPref = axis == 0 ? preferredWidth : preferredHeight;
            float totalFlex = axis == 0 ? flexibleWidth : flexibleHeight;
            float pad = axis == 0 ? padding.horizontal : padding.vertical;
            // The stored totals include padding while inner doesn't, so the padding is taken off
            // before comparing.
            float spare = inner - (totalPref - pad);
            // How far children grow from minimum to preferred: with totals of 100 and 300, a size
            // of 200 gives 0.5. Equal totals give 1 and avoid dividing by zero.
            float lerpToPref = totalPref - totalMin <= 0 ? 1 : Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
            // Space beyond the preferred total is shared by flexible weight: 60 spare over a total
            // of 3 gives 20 per unit.
            float perFlex = spare > 0 && totalFlex > 0 ? spare / totalFlex : 0;
            float used = 0;
            // A first pass adds up the final sizes, since alignment needs the leftover space
            // before the first child is placed. On overflow the leftover counts as 0 and the
            // children start at the padding.
            for (int i = 0; i < Children.Count; i++) used += ChildSize(Children[i], axis, control, expand, lerpToPref, perFlex) + (i > 0 ? spacing : 0);
            float pos = (axis == 0 ? padding.left : padding.top) + MathF.Max(0, inner - used) * align;
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                float s = ChildSize(c, axis, control, expand, lerpToPref, perFlex);
                SetChildAlongAxis(c, axis, pos, s);
                pos += s + spacing;
            }
        }
    }

    /// <summary>
    /// Both passes of Arrange use this, so measured and placed sizes agree. Minimum 50 and
    /// preferred 150 at 0.5 give 100. The flexible part is added only when there is spare space,
    /// and then lerpToPref is already 1.
    /// </summary>
    private static float ChildSize(RectTransform c, int axis, bool control, bool expand, float lerpToPref, float perFlex)
    {
        if (!control) return Size(c, axis);
        float min = LayoutUtility.GetMinSize(c, axis), pref = LayoutUtility.GetPreferredSize(c, axis);
        float flex = LayoutUtility.GetFlexibleSize(c, axis);
        if (expand) flex = MathF.Max(flex, 1);
        return min + (pref - min) * lerpToPref + flex * perFlex;
    }
}
