/*
 * Answers layout size queries by scanning the components on a child's object. The three getters
 * share Get, where axis 0 is width and 1 is height, and kind is 0 min, 1 preferred, 2 flexible.
 */
namespace LetterTrail.Engine.UI;

/// <summary>The sizes a child offers a layout: a LayoutElement's values win, otherwise the largest of its elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    /// <summary>
    /// Get yields -1 when nothing sets a flexible size; callers see 0.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => MathF.Max(0, Get(rt, axis, 2));

    public static bool IgnoresLayout(RectTransform rt)
    {
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { enabled: true, ignoreLayout: true }) return true;
        return false;
    }

    private static float Get(RectTransform rt, int axis, int kind)
    {
        var comps = rt.gameObject.Components;
        float best = kind == 2 ? -1 : 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { enabled: false }) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.minWidth, (1, 0) => e.minHeight,
                (0, 1) => e.preferredWidth, (1, 1) => e.preferredHeight,
                (0, _) => e.flexibleWidth, _ => e.flexibleHeight,
            };
            // An override wins wherever it sits in the list, even when smaller: 20 beats another
            // element's 64. A negative one is skipped, leaving the maximum of the others.
            if (e is LayoutElement && v >= 0) return v;
            if (e is not LayoutElement) best = MathF.Max(best, v);
        }
        return best;
    }
}
