/*
 * Builds the side widgets of the tracing screen and stores them in the GameController's fields,
 * through which the lesson reaches them later. The accuracy and timer panels share one path:
 * StatPanel calls Panel for the frame and caption, adds two texts and a bar, and lets Display make
 * the bar passive. The sticker is separate and hangs under the exercise background, which has to
 * exist first.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Lesson;

/// <summary>The right-hand side of the tracing screen: accuracy, count-down, and the sticker the level earns.</summary>
public static class LessonPanels
{
    public const string StickerName = "img_stickerReward";

    public static void BuildAccuracyPanel(RectTransform root, GameController controller, Vector2 size)
    {
        // The bar runs from 0 to 100, so it takes the accuracy as a percentage, in step with the
        // starting text 0%.
        var (panel, current, required, slider) = StatPanel("AccuracyPanel", "Accuracy", "Slider_accuracy", "Lesson.Accuracy", root, new Vector2(-60, 250), size, "0%", 100f, UiPalette.Green);
        controller.AccuracyPanel = panel.gameObject;
        controller.text_CurrentAccuracy = current;
        controller.text_RequiredAccuracy = required;
        controller.Slider_accuracy = slider;
        controller.ps_OnAccuracyChange = LessonScreen.Burst("ps_OnAccuracyChange", panel, UiPalette.Green, 20);
        // Hidden last, once its parts are in place; it stays out of sight until something
        // activates the object held in AccuracyPanel.
        panel.gameObject.SetActive(false);
    }

    public static void BuildTimerPanel(RectTransform root, GameController controller, Vector2 size)
    {
        // Unlike accuracy, this bar is created with a range of 0 to 1, so it expects a fraction of
        // the time and not seconds.
        var (panel, current, required, slider) = StatPanel("TimerPanel", "Time", "Slider_timer", "Lesson.Time", root, new Vector2(-60, -20), size, "", 1f, UiPalette.Orange);
        controller.TimerPanel = panel.gameObject;
        controller.text_CurrentTime = current;
        controller.text_RequiredTime = required;
        controller.Slider_timer = slider;
        controller.ps_OnTimerOutofTime = LessonScreen.Burst("ps_OnTimerOutofTime", panel, UiPalette.Orange, 20);
        panel.gameObject.SetActive(false);
    }

    // A panel with the current value, the required value and a bar, named after what it shows.
    private static (RectTransform panel, Text current, Text required, Slider slider) StatPanel(
        string name, string what, string sliderName, string titleKey, RectTransform root, Vector2 at, Vector2 size, string start, float max, Color colour)
    {
        var panel = Panel(name, root, at, size, titleKey);
        // The suffix gives the two texts distinct names per panel, such as text_CurrentAccuracy
        // and text_CurrentTime.
        var current = UiFactory.CreateLabel("text_Current" + what, panel, start, 64, UiPalette.Ink, bold: true);
        current.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(240, 80));
        var required = UiFactory.CreateLabel("text_Required" + what, panel, "", 40, UiPalette.Purple, bold: true);
        required.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 70));
        var slider = UiFactory.CreateSlider(sliderName, panel, 0f, max, colour);
        Display(slider, panel, size);
        return (panel, current, required, slider);
    }

    /// <summary>The sticker shown only in exercises, where the catalogue sets it for the level.</summary>
    public static void BuildSticker(GameController controller)
    {
        // Bg_ExcerciseMode must already be set, as a null would throw here. As a child of that
        // background, the sticker is shown and hidden with it.
        var parent = controller.Bg_ExcerciseMode!.transform;
        var frame = UiFactory.CreatePanel("StickerFrame", parent, Color.white);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-100, 110), new Vector2(260));
        // Starts without a sprite, so the controller's field is the place to put the picture in.
        var sticker = UiFactory.CreateImage(StickerName, frame.transform, null, Color.white);
        sticker.preserveAspect = true;
        sticker.raycastTarget = false;
        // A margin of 20 on each side leaves 220 by 220 of the 260 frame for the picture.
        sticker.rectTransform.Fill(20);
        controller.img_stickerReward = sticker;
    }

    private static RectTransform Panel(string name, RectTransform root, Vector2 position, Vector2 size, string captionKey)
    {
        var panel = UiFactory.CreatePanel(name, root, Color.white);
        panel.raycastTarget = false;
        panel.rectTransform.Place(new Vector2(1f, 0.5f), position, size);
        var caption = UiFactory.CreateLabel("Caption", panel.transform, "", 40, UiPalette.Ink);
        caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(size.X - 40, 60));
        // The caption is created empty and gets its words from the key, so no text in a particular
        // language is fixed here.
        caption.gameObject.AddComponent<LocalizedLabel>().key = captionKey;
        return panel.rectTransform;
    }

    // A display only: the child cannot drag it.
    private static void Display(Slider slider, RectTransform panel, Vector2 size)
    {
        // Both switches are needed: this one stops the slider reacting, and the next keeps its
        // image from catching touches.
        slider.interactable = false;
        slider.GetComponent<Image>()!.raycastTarget = false;
        ((RectTransform)slider.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(size.X - 40, 70));
        // A handle would suggest that the bar can be dragged; a slider built without one is left
        // as it is.
        if (slider.handleRect != null) slider.handleRect.gameObject.SetActive(false);
    }
}
