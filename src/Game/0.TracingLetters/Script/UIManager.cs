/*
 * Connects a panel of toggles and sliders to one CurveTracer. Start copies the tracer's current
 * settings into the controls and then subscribes the handlers. From then on a handler writes its
 * new value straight into the tracer, and the slider handlers also refresh their number labels.
 * Control references may be left null, in which case that control is passed over.
 */
using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Tuning panel: sliders and toggles that change the tracer's settings while the game runs.</summary>
public sealed class UIManager : Behaviour
{
    public CurveTracer? curveTracer;
    public LetterManager? letterManager;
    public Toggle? allowStopBetweenPointsToggle;
    public Toggle? drawOnlyOnModelToggle;
    public Toggle? isShowGuidelineToggle;
    public Toggle? showTracingAnimationToggle;
    public Slider? sliderThreshold;
    public Text? txtThreshold;
    public Slider? sliderSegmentSpacing;
    public Text? txtSegmentSpacing;

    // The initial values are set before the listeners are added, so showing them calls no handler.
    protected override void Start()
    {
        if (curveTracer != null)
        {
            allowStopBetweenPointsToggle?.SetIsOnWithoutNotify(curveTracer.allowStopBetweenPoints);
            drawOnlyOnModelToggle?.SetIsOnWithoutNotify(curveTracer.drawOnlyOnModel);
            isShowGuidelineToggle?.SetIsOnWithoutNotify(curveTracer.isShowGuideline);
            // The animation toggle counts only when a letter manager is present too;
            // OnShowTracingAnimationChanged applies the same test before it writes.
            if (letterManager != null) showTracingAnimationToggle?.SetIsOnWithoutNotify(curveTracer.ShowTracingAnimation);
        }
        // Toggle listeners are added even without a tracer, because their handlers test for one on
        // each call; a tracer assigned later is then picked up.
        allowStopBetweenPointsToggle?.onValueChanged.AddListener(OnAllowStopBetweenPointsChanged);
        drawOnlyOnModelToggle?.onValueChanged.AddListener(OnDrawOnlyOnModelChanged);
        isShowGuidelineToggle?.onValueChanged.AddListener(OnIsShowGuidelineChanged);
        showTracingAnimationToggle?.onValueChanged.AddListener(OnShowTracingAnimationChanged);

        // The sliders differ from the toggles: with no tracer at this point they get neither a
        // starting value nor a listener.
        if (curveTracer == null) return;
        sliderThreshold?.SetValueWithoutNotify(curveTracer.tracingThreshold);
        SetLabel(txtThreshold, curveTracer.tracingThreshold);
        sliderSegmentSpacing?.SetValueWithoutNotify(curveTracer.segmentSpacing);
        SetLabel(txtSegmentSpacing, curveTracer.segmentSpacing);
        sliderThreshold?.onValueChanged.AddListener(OnThresholdSliderChanged);
        sliderSegmentSpacing?.onValueChanged.AddListener(OnSegmentSpacingSliderChanged);
    }

    public void OnThresholdSliderChanged(float value)
    {
        if (curveTracer == null) return;
        curveTracer.tracingThreshold = value;
        SetLabel(txtThreshold, value);
    }

    public void OnSegmentSpacingSliderChanged(float value)
    {
        if (curveTracer == null) return;
        curveTracer.segmentSpacing = value;
        SetLabel(txtSegmentSpacing, value);
    }

    public void OnAllowStopBetweenPointsChanged(bool value)
    {
        if (curveTracer != null) curveTracer.allowStopBetweenPoints = value;
    }

    public void OnDrawOnlyOnModelChanged(bool value)
    {
        if (curveTracer != null) curveTracer.drawOnlyOnModel = value;
    }

    public void OnIsShowGuidelineChanged(bool value)
    {
        if (curveTracer != null) curveTracer.isShowGuideline = value;
    }

    public void OnShowTracingAnimationChanged(bool value)
    {
        if (curveTracer != null && letterManager != null) curveTracer.ShowTracingAnimation = value;
    }

    private static void SetLabel(Text? label, float value)
    {
        // One decimal, with a point as separator in every culture: 12.34 shows as 12.3.
        if (label != null) label.text = value.ToString("F1", CultureInfo.InvariantCulture);
    }
}
