using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Builds a letter's visual template: a 600 x 600 rectangle (centred pivot) holding `TangentBezierCurveE` with
/// the shape, and an active "Glyph" image child filling the same rectangle.
/// </summary>
public static class LetterTemplates
{
    public static GameObject Build(string name, BezierCurveData shape, Sprite? glyph)
    {
        return Templates.BuildDetached(() =>
        {
            var root = GameObject.CreateWith<RectTransform>(name);
            var rect = (RectTransform)root.transform;
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ContentLayout.BoxSize));
            var curve = root.AddComponent<TangentBezierCurveE>();
            curve.curveData = shape;
            curve.segmentSpacing = ContentLayout.ShapeSpacing;
            if (glyph != null)
            {
                var child = GameObject.CreateWith<RectTransform>("Glyph", root.transform);
                ((RectTransform)child.transform).Stretch();
                var image = child.AddComponent<Image>();
                image.sprite = glyph;
                image.raycastTarget = false;
            }
            return root;
        });
    }
}
