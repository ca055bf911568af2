/*
 * Checks that texts can be drawn by the fonts and that labels are laid out whole and apart. One
 * test compares characters with the loaded glyphs; the others open screens in a headless menu
 * world, wait for the transition and measure. Audit does the measuring: Cut judges a label against
 * its own rectangle, while InkBox and WorldBox give world-space boxes that Grow and Overlap
 * compare. Problems are mostly gathered into a list and asserted once, so a single run reports
 * them together.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Typography;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;
using LetterTrail.Game.Tests.Menus;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Screens;

/// <summary>What a family reads: every text drawable by the fonts, whole, inside its rectangle and clear of its neighbours.</summary>
public class ScreenTextTests
{
    public static TheoryData<string> Languages => new() { "English", "French", "Hebrew" };

    /// <summary>
    /// The code points present in the font atlases. A character must be in this set and also have a
    /// glyph in its face.
    /// </summary>
    private static readonly HashSet<int> Loaded = new(FontLibrary.CodePoints);

    /// <summary>
    /// True for characters that should leave ink. Spaces, control characters and format characters
    /// such as direction marks need no glyph and are not counted as lost.
    /// </summary>
    private static bool Drawn(char c) => !(c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);

    /// <summary>Characters of the text that are not in the font atlases or not in the face it is drawn with.</summary>
    private static IEnumerable<string> Undrawable(string text, Font face)
    {
        // The face is chosen for the text as a whole, so the glyph check runs against the face
        // that ForText picks and not simply the one passed in.
        var metrics = FontLibrary.Get(FontLibrary.ForText(face, text));
        foreach (char c in text.Where(Drawn).Distinct())
            if (!Loaded.Contains(c) || !metrics.HasGlyph(c)) yield return "U+" + ((int)c).ToString("X4");
    }

    [Fact]
    public void Every_label_the_scenes_build_and_every_localisation_text_is_drawn_by_the_loaded_code_points()
    {
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Folder, "localization"), "*.json"))
        {
            var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            // The localization files name no font, so the face is assumed from the file name: the
            // cursive face for Hebrew, bold for the rest.
            var face = Path.GetFileNameWithoutExtension(file) == "Hebrew" ? GameFonts.HebrewCursive : FontLibrary.Bold;
            foreach (var (key, text) in texts)
                foreach (var c in Undrawable(text, face)) problems.Add(Path.GetFileName(file) + " " + key + ": " + c);
        }
        using var w = new MenusWorld();
        // Templates are loaded besides the objects already in the scene, and inactive children are
        // included, so labels that are hidden at start are checked too.
        var roots = Templates.Paths.Select(Templates.Load).Where(t => t != null).Select(t => t!).ToList();
        var labels = roots.SelectMany(r => r.GetComponentsInChildren<Text>(true)).Concat(EngineObject.FindObjectsOfType<Text>(true)).ToList();
        // Guards against an empty pass: if the templates failed to load, there would be few labels
        // and so no problems to report.
        Assert.True(labels.Count > 300, "only " + labels.Count + " labels found");
        foreach (var label in labels)
            foreach (var c in Undrawable(label.text, label.font)) problems.Add(Where(label) + ": " + c);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>Each slot as a family meets it: the popups over the screen they open from.</summary>
    public static IEnumerable<UIController.GameScreens> Slots => Enum.GetValues<UIController.GameScreens>();

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_label_on_any_screen_is_cut_off_or_lies_over_another(string language)
    {
        using var w = new MenusWorld();
        w.Ui.SetLanguage(language);
        w.Host.Frames(2);
        var problems = new List<string>();
        foreach (var slot in Slots)
        {
            w.Ui.DisableAllScreensAndGoTo(slot);
            // Measuring has to wait for the transition to run, as boxes taken midway would not be
            // the resting layout.
            w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
            var root = w.Screen(slot);
            // A slot that did not open is reported and skipped, so that its layout is not audited.
            if (!root.activeInHierarchy) { problems.Add(slot + ": not shown"); continue; }
            problems.AddRange(Audit((RectTransform)root.transform).Select(p => slot + ": " + p));
        }
        Assert.True(problems.Count == 0, language + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_toast_leaves_the_buttons_of_the_create_child_screen_free(string language)
    {
        using var w = new MenusWorld();
        w.Ui.SetLanguage(language);
        w.Ui.DisableAllScreensAndGoTo(CREATE_PROFILE);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Toast.Error("Name cannot be empty");
        w.Host.Frames(2);
        var box = ToastBox(w.Host);
        foreach (var button in w.Screen(CREATE_PROFILE).GetComponentsInChildren<Button>())
        {
            // The toast's box comes from the draw list, where y runs downwards, so the button's
            // world box is flipped to match before comparing.
            var r = ScreenBox((RectTransform)button.transform, w.Host.Device.Height);
            Assert.False(box.Overlaps(r), "the toast covers " + button.Name);
        }
    }

    private static RectF ToastBox(HeadlessHost host)
    {
        var toast = Toast.For(host.Runtime);
        var rounded = new List<RectF>();
        foreach (var c in host.Runtime.DrawList.Commands)
            if (c.Source == toast && c.Op == DrawOp.RoundedRect) rounded.Add(c.Rect);
        // Fails unless the toast drew exactly one rounded rectangle, and returns that one.
        return Assert.Single(rounded);
    }

    // ---- the audit ----

    private const float Slack = 1.5f;

    private static IEnumerable<string> Audit(RectTransform screen)
    {
        var labels = screen.GetComponentsInChildren<Text>().Where(Visible).ToList();
        // Boxes are worked out once per label, as the loops below use them repeatedly.
        var boxes = labels.Select(l => (Label: l, Box: InkBox(l))).ToList();
        foreach (var (label, box) in boxes)
        {
            if (Cut(label) is { } cut) yield return Where(label) + " '" + label.text + "' " + cut;
        }
        // Two texts closer than this read as one, or crowd each other.
        const float apart = 12f;
        // Starting at i + 1 visits each pair once. Only one box of the pair is grown, by 12, and
        // Overlap forgives 1.5, so labels are reported when their gap is under 10.5 on both axes.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (Overlap(Grow(boxes[i].Box, apart), boxes[j].Box))
                    yield return Where(boxes[i].Label) + " '" + boxes[i].Label.text + "' crowds " + Where(boxes[j].Label) + " '" + boxes[j].Label.text + "'";
        // Pictures and buttons beside a label (not the card it is written on, nor its own parts).
        var shapes = screen.GetComponentsInChildren<Image>().Where(i => i.isActiveAndEnabled && i.color.a > 0.05f && i.sprite != null && i.sprite != UiSprites.White && i.sprite != UiSprites.Frame).ToList();
        // A title keeps its distance from the buttons around it, or the two read as one.
        const float titleRoom = 40f;
        // Only controls whose target graphic is an enabled image count; the title check below
        // skips a title that sits inside the button itself.
        var buttons = screen.GetComponentsInChildren<Selectable>().Where(b => b.targetGraphic is Image { isActiveAndEnabled: true }).ToList();
        foreach (var (label, box) in boxes.Where(b => b.Label.Name == "Title"))
            foreach (var button in buttons)
                if (!label.transform.IsChildOf(button.transform) && Overlap(Grow(box, titleRoom), WorldBox((RectTransform)button.transform)))
                    yield return Where(label) + " '" + label.text + "' crowds " + Where(button);
        // The boxes are not grown here: a label may stand right beside a picture and is reported
        // only when it really lies over it.
        foreach (var (label, box) in boxes)
            foreach (var image in shapes)
            {
                // A label below the image in the hierarchy is written on it, and an image below
                // the label is part of it; both overlap by design.
                if (label.transform.IsChildOf(image.transform) || image.transform.IsChildOf(label.transform)) continue;
                // Parts of the same widget (a caption and the picture of its button) are laid out together.
                if (SameWidget(label, image)) continue;
                if (Overlap(box, WorldBox(image.rectTransform)))
                    yield return Where(label) + " '" + label.text + "' lies over " + Where(image);
            }
    }

    private static bool SameWidget(Text label, Image image)
    {
        // Takes the nearest control above the label and asks whether the image belongs to it too.
        // A label outside any control shares no widget, so it gets no exemption.
        var owner = label.GetComponentInParent<Selectable>();
        return owner != null && image.transform.IsChildOf(owner.transform);
    }

    /// <summary>
    /// Needs at least one inked character and an alpha above 0.05, both of the label and of the
    /// canvas group found above it. A label without a group passes that last test.
    /// </summary>
    private static bool Visible(Text t)
        => t.isActiveAndEnabled && t.text.Any(Drawn) && t.color.a > 0.05f && (t.GetComponentInParent<CanvasGroup>() is not { } g || g.alpha > 0.05f);

    /// <summary>Why the text is not shown whole in its rectangle; null when it is.</summary>
    private static string? Cut(Text t)
    {
        var layout = t.Layout;
        var r = t.rectTransform.rect;
        // Counts inked characters on both sides, so spaces dropped at a line break do not look
        // like lost text.
        int shown = layout.Lines.Sum(l => l.Visual.Count(Drawn));
        if (shown < t.text.Count(Drawn)) return "loses " + (t.text.Count(Drawn) - shown) + " characters";
        for (int i = 0; i + 1 < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            // Index of the first character after the line. For "good day", a first line of length
            // 4 is followed by the space and passes; a length of 3 is followed by "d", so the word
            // was broken. The last line is not examined, as nothing follows it.
            int after = line.LogicalStart + line.LogicalLength;
            if (after < t.text.Length && t.text[after] != ' ' && t.text[after] != '\n') return "breaks a word";
        }
        // Width matters only when wrapping, and height only when truncating; in the other modes
        // text may run past its rectangle.
        if (t.horizontalOverflow == HorizontalWrapMode.Wrap && layout.Width > r.width + Slack) return "is wider than its rectangle";
        // A quarter of a line is tolerated: with a line height of 40 the text may exceed the
        // rectangle by 1.5 + 10 = 11.5.
        if (t.verticalOverflow == VerticalWrapMode.Truncate && layout.Height > r.height + Slack + layout.LineHeight * 0.25f) return "is taller than its rectangle";
        return null;
    }

    /// <summary>The drawn text's box in world space: the lines' extents inside the rectangle.</summary>
    private static RectF InkBox(Text t)
    {
        var layout = t.Layout;
        var r = t.rectTransform.rect;
        // Starts inside out, so the first line with text replaces all four values. If none has
        // text, x0 stays above x1 and an empty box is returned.
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var line in layout.Lines)
        {
            if (line.Visual.Length == 0) continue;
            x0 = MathF.Min(x0, r.xMin + line.X);
            x1 = MathF.Max(x1, r.xMin + line.X + line.Width);
            // Ascender to baseline only: the descender's gap and the line gap carry no ink to speak of.
            y1 = MathF.Max(y1, r.yMax - line.Y - layout.LineHeight * 0.15f);
            // Line Y grows downwards from the top while rectangle y grows upwards, hence the
            // subtraction. With a line height of 40 and Y of 0, the ink spans from 32 to 6 below
            // the top edge.
            y0 = MathF.Min(y0, r.yMax - line.Y - layout.LineHeight * 0.8f);
        }
        if (x0 > x1) return default;
        var a = t.rectTransform.TransformPoint(new Vector3(x0, y0, 0));
        var b = t.rectTransform.TransformPoint(new Vector3(x1, y1, 0));
        return RectF.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static RectF WorldBox(RectTransform rt)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        var b = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        // Takes the smaller and larger coordinate of the two corners, since a mirrored transform
        // would swap them.
        return RectF.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static RectF ScreenBox(RectTransform rt, float height)
    {
        var w = WorldBox(rt);
        // Flipping swaps the edges, so the old top gives the new minimum: at height 1000, y from
        // 100 to 300 becomes 700 to 900.
        return RectF.MinMax(w.xMin, height - w.yMax, w.xMax, height - w.yMin);
    }

    /// <summary>
    /// An empty box stays empty; growing it would give a label without ink a real area that could
    /// collide.
    /// </summary>
    private static RectF Grow(RectF r, float by) => r.width <= 0 ? r : RectF.MinMax(r.xMin - by, r.yMin - by, r.xMax + by, r.yMax + by);

    /// <summary>
    /// Boxes must intrude by more than 1.5 on both axes, so edges that merely touch do not count,
    /// and a box without width overlaps nothing.
    /// </summary>
    private static bool Overlap(RectF a, RectF b)
        => a.width > 0 && b.width > 0 && a.xMin < b.xMax - Slack && b.xMin < a.xMax - Slack && a.yMin < b.yMax - Slack && b.yMin < a.yMax - Slack;

    private static string Where(Component c)
    {
        var names = new List<string>();
        // Collects the object and up to three ancestors, then reverses them so the path reads from
        // the outermost name inwards.
        for (var t = c.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.gameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
