/*
 * Lays out one fixed screen in code: a header band on top, buttons on the left, a settings card in
 * the middle and rewards on the right. Build puts everything under one canvas and leans on
 * creation order, as later siblings are drawn over earlier ones. Most widgets are placed from the
 * top-left corner with y negated, because the engine's y runs upward while Probes counts it
 * downward. ShowcaseProgram makes a runtime current, calls Build and then runs the frames that
 * draw the screen before the screenshot. Moving or recolouring a widget can therefore mean
 * changing its probe.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Desktop.Tests.Showcase;

/// <summary>Every widget of the kit on one screen, for looking at and for pixel probes.</summary>
public static class WidgetShowcase
{
    public static readonly Color Background = UiPalette.Paper;

    /// <summary>Probe points in reference pixels (top-left origin) and what they should show.</summary>
    public static readonly (string What, int X, int Y, Color Expected, int Tolerance)[] Probes =
    {
        ("background", 12, 1068, UiPalette.Paper, 3),
        // The button face has a gentle top-to-bottom shade.
        ("play button face", 150, 215, UiPalette.Orange, 10),
        ("header band", 960, 20, UiPalette.Purple, 3),
        ("progress bar fill", 1450, 860, UiPalette.Green, 3),
    };

    public static Canvas Build()
    {
        var canvas = UiFactory.CreateCanvas("Showcase");
        var root = canvas.transform;
        // Created first so that it lies behind all the rest. It covers the whole canvas, so it is
        // taken out of pointer hits.
        UiFactory.CreateBlocker("Background", root, Background).raycastTarget = false;

        var header = UiFactory.CreateImage("Header", root, null, UiPalette.Purple);
        // The anchors span the full width at the top edge, so the zero width in the size means no
        // change to that span, and the band covers y 0 to 150. Its probe at (960, 20) sits between
        // the left-aligned title and the right-aligned Hebrew text.
        header.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 150));
        var title = UiFactory.CreateLabel("Title", header.transform, "LetterTrail", 96, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Fill stretches the label over the header; raising offsetMin.x then moves just the left
        // edge in by 60. The Hebrew label does the same on the right, where the offset has to be
        // negative.
        title.rectTransform.Fill().offsetMin = new Vector2(60, 0);
        var titleShadow = title.gameObject.AddComponent<Shadow>();
        titleShadow.effectDistance = new Vector2(0, -5);
        titleShadow.effectColor = new Color(0.2f, 0.1f, 0.4f, 0.4f);
        var hebrew = UiFactory.CreateLabel("Hebrew", header.transform, "לומדים לכתוב 27 אותיות!", 64, UiPalette.Yellow, TextAnchor.MiddleRight, bold: true);
        hebrew.rectTransform.Fill().offsetMax = new Vector2(-60, 0);

        // Buttons.
        var buttons = Column(root, "Buttons", 60, 190, 420, 620, 28);
        // The first button covers x 60 to 460 and y 190 to 320. The probe at (150, 215) lies 90 in
        // and 25 down, clear of the edge and of the caption. Four buttons of 130 and three gaps of
        // 28 take 604 of the column's 620.
        UiFactory.CreateButton("Play", buttons, "Play", UiPalette.Orange, new Vector2(400, 130));
        UiFactory.CreateButton("Letters", buttons, "Écrire ABC", UiPalette.Blue, new Vector2(400, 130));
        UiFactory.CreateButton("Hebrew", buttons, "אותיות", UiPalette.Green, new Vector2(400, 130));
        var locked = UiFactory.CreateButton("Locked", buttons, "Locked", UiPalette.Pink, new Vector2(400, 130));
        locked.interactable = false;

        // Settings: toggles, sliders, input fields.
        var settings = UiFactory.CreatePanel("Settings", root, Color.white);
        settings.rectTransform.Place(new Vector2(0, 1), new Vector2(540, -190), new Vector2(760, 830));
        var shadow = settings.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(0, -10);
        shadow.effectColor = new Color(0.3f, 0.2f, 0.4f, 0.15f);
        // The seven rows take 702 and their six gaps of 14 another 84, so from the top offset of
        // 30 they end at 816 within the 830-high card. A further row needs a taller card.
        var col = Column(settings.transform, "Items", 40, 30, 680, 780, 14);
        var heading = UiFactory.CreateLabel("Heading", col, "Settings · Réglages · הגדרות", 48, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        heading.rectTransform.sizeDelta = new Vector2(680, 70);
        var langs = UiFactory.Rect("Languages", col);
        langs.sizeDelta = new Vector2(680, 110);
        var row = langs.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        // The group then places the toggles but leaves their sizes to the sizeDelta set below:
        // three of 220 and two gaps of 10 fill the 680 exactly.
        row.childControlWidth = false;
        row.childControlHeight = false;
        var group = langs.gameObject.AddComponent<ToggleGroup>();
        foreach (var (name, label) in new[] { ("English", "English"), ("French", "Français"), ("Hebrew", "עברית") })
        {
            var t = UiFactory.CreateToggle(name, langs, label, group, UiPalette.Purple);
            t.rectTransform().sizeDelta = new Vector2(220, 110);
            if (name == "Hebrew") t.SetIsOnWithoutNotify(true);
        }
        LabelledSlider(col, "Music", 0.7f);
        LabelledSlider(col, "Sounds", 0.3f);
        var nameField = UiFactory.CreateInputField("Name", col, "Child's name", InputField.ContentType.Standard);
        // Mixes Latin, Hebrew and a digit so that one field shows text running in both directions.
        nameField.text = "Dana דנה 6";
        nameField.rectTransform().sizeDelta = new Vector2(680, 110);
        var email = UiFactory.CreateInputField("Email", col, "parent@example.com", InputField.ContentType.EmailAddress);
        email.rectTransform().sizeDelta = new Vector2(680, 110);
        var password = UiFactory.CreateInputField("Password", col, "Password", InputField.ContentType.Password);
        password.text = "secret12";
        password.rectTransform().sizeDelta = new Vector2(680, 110);

        // Rewards: a scroll view of stickers, a radial timer, stars, a progress bar, a traced stroke, confetti.
        var list = UiFactory.CreateScrollView("Stickers", root, new Vector2(520, 420));
        list.rectTransform().Place(new Vector2(0, 1), new Vector2(1360, -190), new Vector2(500, 420));
        var colours = new[] { UiPalette.Orange, UiPalette.Blue, UiPalette.Green, UiPalette.Pink, UiPalette.Purple, UiPalette.Yellow };
        // Eight rows of 100 are taller than the 420 view, so the content has to be clipped. The
        // six colours wrap round, giving the seventh sticker the first colour again.
        for (int i = 0; i < 8; i++)
        {
            var item = UiFactory.CreatePanel("Sticker" + i, list.content!, colours[i % colours.Length].WithAlpha(0.25f));
            item.rectTransform.sizeDelta = new Vector2(460, 100);
            var star = UiFactory.CreateImage("Star", item.transform, UiSprites.Star, colours[i % colours.Length]);
            star.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(76, 76));
            var label = UiFactory.CreateLabel("Label", item.transform, i % 2 == 0 ? "Sticker " + (i + 1) : "מדבקה " + (i + 1), 40, UiPalette.Ink, TextAnchor.MiddleLeft);
            label.rectTransform.Fill().offsetMin = new Vector2(110, 0);
        }

        var timer = UiFactory.CreateImage("Timer", root, UiSprites.Circle, UiPalette.Track);
        timer.rectTransform.Place(new Vector2(0, 1), new Vector2(1360, -640), new Vector2(150, 150));
        var fill = UiFactory.CreateImage("Fill", timer.transform, UiSprites.Circle, UiPalette.Orange);
        fill.rectTransform.Fill();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.RadialTop;
        // The orange disc lies over the grey track and is cut to 0.68 of a turn, about 245 degrees
        // counted from the top.
        fill.fillAmount = 0.68f;
        var stars = UiFactory.Rect("Stars", root).Place(new Vector2(0, 1), new Vector2(1540, -660), new Vector2(330, 110));
        var starRow = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
        starRow.spacing = 10;
        starRow.childControlWidth = starRow.childControlHeight = false;
        // The first two stars look earned and the third is grey with a fainter outline. Three of
        // 100 and two gaps of 10 need 320 of the row's 330.
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.CreateImage("Star" + i, stars, UiSprites.Star, i < 2 ? UiPalette.Yellow : UiPalette.Track);
            s.rectTransform.sizeDelta = new Vector2(100, 100);
            var o = s.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0.85f, 0.55f, 0.1f, i < 2 ? 0.8f : 0.2f);
            o.effectDistance = new Vector2(3, 3);
        }
        var bar = UiFactory.CreateImage("Progress", root, UiSprites.RoundedRect, UiPalette.Track);
        bar.rectTransform.Place(new Vector2(0, 1), new Vector2(1360, -830), new Vector2(500, 60));
        var barFill = UiFactory.CreateImage("Fill", bar.transform, UiSprites.RoundedRect, UiPalette.Green);
        // The fill is sized by its anchors alone: 0.6 of the 500-wide bar is 300, so it covers x
        // 1360 to 1660 and y 830 to 890. The probe at (1450, 860) is inside it, well left of the
        // percent text.
        barFill.rectTransform.Set(Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var percent = UiFactory.CreateLabel("Percent", bar.transform, "60%", 36, UiPalette.Ink, TextAnchor.MiddleRight, bold: true);
        percent.rectTransform.Fill(14);

        var stroke = UiFactory.Rect("Stroke", root).Place(new Vector2(0, 0), new Vector2(1360, 40), new Vector2(500, 120)).gameObject.AddComponent<PolylineRenderer>();
        // Points are local to the bottom-left pivot of the rectangle.
        var pts = new Vector3[24];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by Length - 1 makes t run from 0 to exactly 1, and the cast keeps the
            // division from being an integer one.
            float t = i / (float)(pts.Length - 1);
            // One full sine wave from x 20 to 480, with y between 24 and 96. Half the stroke width
            // of 26 adds 13 on each side, which still fits the 120-high rectangle.
            pts[i] = new Vector3(20 + 460 * t, 60 + MathF.Sin(t * MathF.PI * 2) * 36, 0);
        }
        stroke.SetPositions(pts);
        stroke.startWidth = 26;
        stroke.endWidth = 26;
        stroke.color = UiPalette.Pink;

        var confetti = UiFactory.Rect("Confetti", root).Place(new Vector2(0, 1), new Vector2(1620, -720), new Vector2(10, 10)).gameObject.AddComponent<ParticleEmitter>();
        // A fixed seed makes the burst repeatable. At 500 to 900 units a second, the default 20
        // frames carry the stars about 170 to 300 units, and the progress bar probe is some 220
        // away, so another seed or speed may put a star on it.
        confetti.Seed(3);
        confetti.burstCount = 24;
        // Thirty seconds far outlasts the third of a second before the default screenshot, so the
        // stars are still there and near their start size and colour.
        confetti.minLifetime = confetti.maxLifetime = 30;
        confetti.minSpeed = 500;
        confetti.maxSpeed = 900;
        confetti.gravity = Vector2.Zero;
        confetti.startColor = UiPalette.Yellow;
        confetti.endColor = UiPalette.Pink;
        confetti.startSize = 26;
        confetti.endSize = 20;
        confetti.sprite = UiSprites.Star;
        confetti.Play();
        return canvas;
    }

    /// <summary>
    /// Takes y as a distance down from the parent's top and negates it for the engine: y 190
    /// becomes -190. The group stacks the children but keeps their own sizes, so each child must be
    /// given one.
    /// </summary>
    private static RectTransform Column(Transform parent, string name, float x, float y, float w, float h, float spacing)
    {
        var rt = UiFactory.Rect(name, parent).Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        var v = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.childControlWidth = false;
        v.childControlHeight = false;
        return rt;
    }

    private static void LabelledSlider(Transform parent, string name, float value)
    {
        var row = UiFactory.Rect(name, parent);
        row.sizeDelta = new Vector2(680, 96);
        var label = UiFactory.CreateLabel("Label", row, name, 44, UiPalette.Ink, TextAnchor.MiddleLeft);
        label.rectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 0));
        var slider = UiFactory.CreateSlider("Slider", row, 0, 1, UiPalette.Blue);
        // The anchors span the row, the width shrinks by 170 and the centre shifts right by 85,
        // half of that. In a 680-wide row the slider covers 170 to 680, just beside the 170-wide
        // label; change the three numbers together.
        slider.rectTransform().Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(85, 0), new Vector2(-170, 0));
        slider.value = value;
    }

    /// <summary>
    /// Shortens the cast for controls such as toggles, sliders and input fields. It throws if the
    /// object has a plain Transform.
    /// </summary>
    private static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;
}
