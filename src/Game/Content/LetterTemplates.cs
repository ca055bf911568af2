using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Builds a letter's visual template: a rectangle root holding `TangentBezierCurveE` with the shape, and a
/// "Glyph" child showing the letter image over the same rectangle.
/// </summary>
public static class LetterTemplates
{
    /// <summary>Creates the root rectangle (600 x 600, centred pivot); the UI toolkit replaces it with its own rectangle.</summary>
    public static Func<string, GameObject> CreateRectangle { get; set; } = name => GameObject.Create(name);

    /// <summary>Creates the child that shows the letter image; the UI toolkit sets it to add its image component.</summary>
    public static Func<string, Transform, Sprite, GameObject> CreateImage { get; set; } = (name, parent, _) => GameObject.Create(name, parent);

    public static GameObject Build(string name, BezierCurveData shape, Sprite? glyph)
    {
        return Templates.BuildDetached(() =>
        {
            var root = CreateRectangle(name);
            var curve = root.AddComponent<TangentBezierCurveE>();
            curve.curveData = shape;
            curve.segmentSpacing = ContentLayout.ShapeSpacing;
            if (glyph != null) CreateImage("Glyph", root.transform, glyph);
            return root;
        });
    }
}
