/*
 * Builds a hidden panel of tracer settings and toggles it with a key. Build creates the card,
 * hands its four toggles and two labelled sliders to a UIManager together with the tracer and the
 * catalogue, and then adds a TuningPanel component to the screen's root. That component's Update
 * shows or hides the card.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Lesson;

/// <summary>
/// The tracer's tuning panel for parents and testers: closed by default, opened and closed on the tracing
/// screen with the key T, so a child never meets it.
/// </summary>
public sealed class TuningPanel : Behaviour
{
    public const KeyCode OpenKey = KeyCode.T;

    public GameObject? panel;

    protected override void Update()
    {
        // Reacts to the key's release, so holding it down flips the panel once and not on each
        // frame.
        if (panel != null && Input.GetKeyUp(OpenKey)) panel.SetActive(!panel.activeSelf);
    }

    public static void Build(RectTransform root, CurveTracer tracer, LetterManager catalogue)
    {
        var card = UiFactory.CreatePanel("TuningPanel", root, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1500, 760));
        // The margin of 40 leaves 1420 of the card's 1500 width, exactly two cells of 700 and one
        // spacing of 20, so the six controls fall into three rows.
        var grid = UiFactory.Rect("Controls", card.transform).Fill(40);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(700, 120);
        layout.spacing = new Vector2(20, 20);

        var manager = card.gameObject.AddComponent<UIManager>();
        manager.curveTracer = tracer;
        manager.letterManager = catalogue;
        manager.allowStopBetweenPointsToggle = UiFactory.CreateToggle("allowStopBetweenPoints", grid, "Stop between points", null, UiPalette.Blue);
        manager.drawOnlyOnModelToggle = UiFactory.CreateToggle("drawOnlyOnModel", grid, "Trace on the model", null, UiPalette.Blue);
        manager.isShowGuidelineToggle = UiFactory.CreateToggle("isShowGuideline", grid, "Guide line", null, UiPalette.Blue);
        manager.showTracingAnimationToggle = UiFactory.CreateToggle("showTracingAnimation", grid, "Stroke animation", null, UiPalette.Blue);
        (manager.sliderThreshold, manager.txtThreshold) = LabelledSlider(grid, "Threshold", 5f, 60f);
        (manager.sliderSegmentSpacing, manager.txtSegmentSpacing) = LabelledSlider(grid, "SegmentSpacing", 5f, 60f);

        // Sits on the root and not on the card: an inactive card gets no Update, so it could never
        // open itself again.
        var opener = root.gameObject.AddComponent<TuningPanel>();
        opener.panel = card.gameObject;
        card.gameObject.SetActive(false);
    }

    private static (Slider, Text) LabelledSlider(RectTransform parent, string name, float min, float max)
    {
        // The row is sized by the grid; the slider's 520 and the label's 160 fit its width of 700
        // with 20 to spare.
        var row = UiFactory.Rect(name, parent);
        var slider = UiFactory.CreateSlider("Slider", row, min, max, UiPalette.Purple);
        ((RectTransform)slider.transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520, 96));
        var label = UiFactory.CreateLabel("Value", row, "", 44, UiPalette.Ink);
        label.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160, 96));
        return (slider, label);
    }
}
