/*
 * Puts the curve tracer, its stroke animator and its guide-line manager on one game object, fills
 * their prefab fields from the tracing templates and links the tracer to both helpers, so a caller
 * gets it back fully wired.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Tracing;

/// <summary>Builds the tracer with its stroke animator and guide-line manager, wired to the tracing templates.</summary>
public static class TracerRig
{
    public static CurveTracer Build(Transform? parent = null)
    {
        var go = GameObject.Create("CurveTracer", parent);
        var animator = go.AddComponent<CurveAnimator>();
        // TracingTemplates.Load throws for an unregistered path, so a missing template stops the
        // build instead of leaving a null prefab to fail later.
        animator.lineRendererPrefab = TracingTemplates.Load(TracingTemplates.AnimationLine).GetComponent<PolylineRenderer>();
        var guidelines = go.AddComponent<GuidelineManager>();
        guidelines.lineRendererPrefab = TracingTemplates.Load(TracingTemplates.Guideline).GetComponent<PolylineRenderer>();

        var tracer = go.AddComponent<CurveTracer>();
        tracer.segmentPrefab = TracingTemplates.Load(TracingTemplates.Segment);
        tracer.pointHighlightStartPrefab = TracingTemplates.Load(TracingTemplates.StartMarker);
        tracer.pointHighlightEndPrefab = TracingTemplates.Load(TracingTemplates.EndMarker);
        tracer.handPrefab = TracingTemplates.Load(TracingTemplates.Hand);
        tracer.curveAnimator = animator;
        tracer.guidelineManager = guidelines;
        return tracer;
    }
}
