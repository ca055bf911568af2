/*
 * Draws a dot at each stored sample of the current stroke and a line between neighbours, and only
 * while isShowGizmos and drawOnlyOnModel are both on. Samples go from the letter's local space to
 * world space and then through a ScreenMapper to screen pixels.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

// Debug drawing of the current stroke's samples over everything else; it changes nothing in the game.
public sealed partial class CurveTracer : IImmediateDraw
{
    private static readonly Color GizmoSampleColour = new(0f, 1f, 1f, 1f);
    private static readonly Color GizmoLineColour = new(0f, 0f, 1f, 1f);
    private const float GizmoSampleRadius = 0.05f;
    // World radius 0.05 is far below a pixel on a canvas; keep the dots visible.
    private const float GizmoMinimumPixels = 3f;

    public void OnImmediateDraw(DrawList list)
    {
        if (!isShowGizmos || !drawOnlyOnModel || currentCurveData == null || curveParentTransform == null) return;
        if (currentCurveIndex >= currentCurveData.curves.Count) return;
        var curve = currentCurveData.curves[currentCurveIndex];
        if (curve.points.Count < 2) return;
        var canvas = curveParentTransform.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        // An overlay canvas, or none, maps without a camera; other modes use the canvas's own
        // camera and fall back to uiCamera.
        var camera = canvas == null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera ?? uiCamera;
        var mapper = new ScreenMapper(camera, Screen.width, Screen.height);
        // One two-point buffer serves the whole loop: slot 0 keeps the previous sample and slot 1
        // takes the current one, so five samples give five dots and four lines.
        Span<Vector2> line = stackalloc Vector2[2];
        var samples = curve.preCalculatedPoints;
        for (int i = 0; i < samples.Count; i++)
        {
            Vector2 at = mapper.ToScreen(curveParentTransform.TransformPoint(samples[i]));
            if (i > 0)
            {
                line[1] = at;
                list.Polyline(line, 1.5f, GizmoLineColour, source: this);
            }
            line[0] = at;
            list.Circle(at, MathF.Max(GizmoSampleRadius, GizmoMinimumPixels), GizmoSampleColour, this);
        }
    }
}
