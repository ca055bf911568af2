/*
 * Builds ready-made widgets as small trees of objects, so that screens need not know which parts a
 * control is made of. The composite methods start from Rect, CreateImage and CreateLabel, lay the
 * parts out with Place, Fill or Set, then add the control component and hand it the parts it
 * drives. Decorative parts have raycastTarget switched off so that pointer hits land on the
 * control's own surface. The caller gets the control back and still has to position it and attach
 * its listeners.
 */
using System.Numerics;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Builds the kit's widgets with the game's look: large rounded shapes, bright colours, big readable text.
/// Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class UiFactory
{
    public const float ButtonHeight = 120f;

    public static RectTransform Rect(string name, Transform? parent)
        => (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).transform;

    /// <summary>Places a rectangle: anchors at one point of the parent (0..1), pivot there too, offset and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>
    /// Stretches the rectangle over its parent. With stretched anchors the size is relative to the
    /// parent's, so an inset of 10 becomes -20 and leaves 10 free on each side.
    /// </summary>
    public static RectTransform Fill(this RectTransform rt, float inset = 0)
    {
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));
        return rt;
    }

    /// <summary>
    /// The canvas has no parent, which makes it a root that UiSystem fits to the screen. The scaler
    /// added here supplies the scale factor for that fit, and a higher sortingOrder draws later, on
    /// top.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var rt = Rect(name, null);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        rt.gameObject.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static Image CreateImage(string name, Transform parent, Sprite? sprite, Color color)
    {
        var img = Rect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        // Only a sprite with a border can be sliced; slicing keeps its corners undistorted when
        // the image is stretched. Other sprites keep the image's default type.
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    public static Image CreatePanel(string name, Transform parent, Color color)
    {
        var img = CreateImage(name, parent, UiSprites.RoundedRect, color);
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A full-screen image that stops every pointer event beneath it.</summary>
    public static Image CreateBlocker(string name, Transform parent, Color color)
    {
        var img = CreateImage(name, parent, null, color);
        img.rectTransform.Fill();
        return img;
    }

    public static Text CreateLabel(string name, Transform parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Rect(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Text lets pointer hits through, so a click on a caption reaches the button or row behind
        // it.
        label.raycastTarget = false;
        if (bold) label.font = FontLibrary.Bold;
        return label;
    }

    public static Button CreateButton(string name, Transform parent, string label, Color color, Vector2 size)
    {
        var img = CreateImage(name, parent, UiSprites.Button, color);
        // The height never drops below 96 units: a requested 300x80 becomes 300x96, while the
        // width is taken as given.
        img.rectTransform.sizeDelta = new Vector2(size.X, MathF.Max(size.Y, 96f));
        var shadow = img.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.25f);
        shadow.effectDistance = new Vector2(0, -8);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = ColorBlock.defaultColorBlock with
        {
            highlightedColor = new Color(0.94f, 0.94f, 0.94f, 1f),
            pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
        };
        var text = CreateLabel("Text", img.transform, label, 52, Color.white, TextAnchor.MiddleCenter, bold: true);
        // The caption is 40 narrower and 12 lower than the button and shifted up by 6. That leaves
        // 20 free at each side, nothing at the top and 12 at the bottom.
        text.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 6), new Vector2(-40, -12));
        // Long captions shrink from 52 down to 24 to stay inside the rectangle set above.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 52;
        var ts = text.gameObject.AddComponent<Shadow>();
        ts.effectColor = new Color(0.15f, 0.1f, 0.25f, 0.35f);
        ts.effectDistance = new Vector2(0, -3);
        return button;
    }

    /// <summary>A button showing a painted icon (tinted white) where others show a caption.</summary>
    public static Button CreateIconButton(string name, Transform parent, Sprite icon, Color color, Vector2 size)
    {
        var button = CreateButton(name, parent, "", color, size);
        // Relies on CreateButton naming its caption "Text"; renaming it there would make this
        // lookup fail. The caption stays in the tree but inactive, so the UI walk skips it.
        var caption = button.transform.Find("Text")!.gameObject;
        caption.SetActive(false);
        var image = CreateImage("Icon", button.transform, icon, Color.white);
        // The margin is a fifth of the shorter side: a 200x120 button gets 24 all round, leaving
        // 152x72 for the icon.
        image.rectTransform.Fill(MathF.Min(size.X, size.Y) * 0.2f);
        // Must follow Fill, which sets the position back to zero.
        image.rectTransform.anchoredPosition = new Vector2(0, 4);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return button;
    }

    public static Toggle CreateToggle(string name, Transform parent, string label, ToggleGroup? group, Color color)
    {
        var root = Rect(name, parent);
        root.sizeDelta = new Vector2(360, 110);
        // A transparent image over the whole 360x110 row takes the pointer, so the label and the
        // gap beside the box can be clicked too.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = CreateImage("Background", root, UiSprites.RoundedRect, Color.white);
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(88, 88));
        var frame = CreateImage("Frame", box.transform, UiSprites.Frame, color);
        frame.rectTransform.Fill();
        frame.raycastTarget = false;
        var check = CreateImage("Checkmark", box.transform, UiSprites.Checkmark, color);
        check.rectTransform.Fill(10);
        check.raycastTarget = false;
        var text = CreateLabel("Label", root, label, 44, UiPalette.Ink, TextAnchor.MiddleLeft);
        // Starts the label right of the box: 104 narrower than the row and shifted right by 52, it
        // runs from 104 to the right edge at 360. That is the 88 of the box plus a gap of 16.
        text.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(52, 0), new Vector2(-104, 0));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 44;
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        // Assigning the graphic applies the current state at once, so the check mark of a new
        // toggle, which is off, is hidden from the start.
        toggle.graphic = check;
        toggle.group = group;
        return toggle;
    }

    public static Slider CreateSlider(string name, Transform parent, float min, float max, Color color)
    {
        var root = Rect(name, parent);
        root.sizeDelta = new Vector2(600, 96);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var track = CreateImage("Background", root, UiSprites.RoundedRect, UiPalette.Track);
        // Track, fill area and handle area are each 48 narrower than the root, 552 of the initial
        // 600. They must keep the same width for the end of the fill to line up with the middle of
        // the handle.
        track.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-48, 36));
        var fillArea = Rect("Fill Area", root);
        fillArea.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-48, 36));
        var fill = CreateImage("Fill", fillArea, UiSprites.RoundedRect, color);
        fill.raycastTarget = false;
        fill.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = Rect("Handle Slide Area", root);
        handleArea.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-48, 0));
        var handle = CreateImage("Handle", handleArea, UiSprites.Knob, Color.white);
        // Anchored to the full height at the left end of its area, with a fixed width of 88;
        // preserveAspect then keeps the knob from being distorted by the tall rectangle.
        handle.rectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(88, 0));
        handle.preserveAspect = true;
        var slider = root.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    public static InputField CreateInputField(string name, Transform parent, string placeholder, InputField.ContentType type)
    {
        var bg = CreateImage(name, parent, UiSprites.RoundedRect, Color.white);
        bg.rectTransform.sizeDelta = new Vector2(640, 110);
        var frame = CreateImage("Frame", bg.transform, UiSprites.Frame, UiPalette.Track);
        frame.rectTransform.Fill();
        frame.raycastTarget = false;
        // The mask sits on a separate inner rectangle, since a mask clips only its children. Text
        // running past the 28 unit margin is cut off there, while the background and frame stay
        // whole.
        var area = Rect("Text Area", bg.transform).Fill(28);
        area.gameObject.AddComponent<RectMask2D>();
        var hint = CreateLabel("Placeholder", area, placeholder, 44, UiPalette.Placeholder, TextAnchor.MiddleLeft);
        hint.rectTransform.Fill();
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = CreateLabel("Text", area, "", 44, UiPalette.Ink, TextAnchor.MiddleLeft);
        text.rectTransform.Fill();
        // Without wrapping, a long entry stays on one line and runs beyond its rectangle, where
        // the mask of the text area cuts it. The hint uses the same rectangle and alignment, so it
        // appears where typed text begins.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = type;
        return field;
    }

    /// <summary>A clipped viewport with a vertical list as content (sized to its children).</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, float spacing = 16)
    {
        var bg = CreateImage(name, parent, UiSprites.RoundedRect, Color.white.WithAlpha(0.7f));
        bg.rectTransform.sizeDelta = size;
        var viewport = Rect("Viewport", bg.transform).Fill(12);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport);
        // Pinned to the viewport's top edge with the pivot at the top, so the content takes the
        // viewport's width and grows downwards as rows are added.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = spacing;
        list.padding = new RectOffset(12);
        // Rows keep the height they were given, so each child needs one of its own; only their
        // width is stretched to the list.
        list.childControlHeight = false;
        list.childForceExpandWidth = true;
        // Sets the content's height from what the list on the same object asks for, which gives
        // the scroll view its range.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        return scroll;
    }
}
