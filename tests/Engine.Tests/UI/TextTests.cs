/*
 * Tests text from the font file to the drawn command: metrics and fallback faces, then wrapping,
 * alignment and best fit in TextLayout, then the Text component and immediate labels. Layout tests
 * call TextLayout.Build directly, while label tests go through a canvas and read the draw list or
 * the resolved size. Expected widths are measured with the font in use, not written as fixed
 * numbers. Hebrew samples check that text stored in reading order is shown in visual order.
 */
using System.Numerics;
using LetterTrail.Engine.Typography;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class TextTests : UiTest
{
    /// <summary>
    /// In expressions the name Font means this property, the data of the default font file; new
    /// Font in the fallback test makes a face with a name and a fallback.
    /// </summary>
    private static TrueTypeFont Font => FontLibrary.Get(FontLibrary.Default);

    [Fact]
    public void Metrics_come_from_the_font_file()
    {
        var f = Font;
        Assert.True(f.UnitsPerEm > 0 && f.Ascender > 0 && f.Descender < 0);
        Assert.True(f.AdvanceUnits('W') > f.AdvanceUnits('i'));
        foreach (var cp in new[] { 'א', 'ת', 'é', 'ç', '7', '?' }) Assert.True(f.HasGlyph(cp), "glyph for " + cp);
        // U+10FFFF is the last Unicode code point, and glyph 0 is TrueType's glyph for a missing
        // character.
        Assert.Equal(0, f.GlyphIndex(0x10FFFF));
        // Kerning is in font units, so it is scaled to the size before it is added to the two
        // widths.
        Assert.Equal(f.Measure("ab", 40), f.Measure("a", 40) + f.Measure("b", 40) + f.KerningUnits('a', 'b') * f.Scale(40), 3);
        Assert.Contains(0x05D0, FontLibrary.CodePoints);
        Assert.Contains(0xE9, FontLibrary.CodePoints);
        Assert.Contains('~', FontLibrary.CodePoints);
    }

    [Fact]
    public void A_missing_font_is_a_clear_error()
    {
        var ex = Assert.Throws<FileNotFoundException>(() => FontLibrary.Find(new[] { "NoSuchFace.ttf" }));
        Assert.Contains("No usable font found", ex.Message);
        Assert.Contains("fonts-dejavu-core", ex.Message);
        // Forty zero bytes hold no font header, which is reported as invalid data and not as a
        // missing file.
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont(new byte[40], "broken.ttf"));
    }

    // The file is read table by table: the metrics must be those of the whole file, in and beyond the fast range.
    [Fact]
    public void A_font_read_table_by_table_measures_as_the_whole_file_does()
    {
        foreach (var names in new[] { new[] { "DejaVuSans.ttf" }, new[] { "DejaVuSans-Bold.ttf" } })
        {
            string path = FontLibrary.Find(names);
            // This loader gets just the path, the next one the full content; the test compares
            // their answers.
            var kept = new TrueTypeFont(path);
            var whole = new TrueTypeFont(File.ReadAllBytes(path), path);
            Assert.Equal((whole.UnitsPerEm, whole.Ascender, whole.Descender, whole.LineGap, whole.GlyphCount), (kept.UnitsPerEm, kept.Ascender, kept.Descender, kept.LineGap, kept.GlyphCount));
            foreach (int cp in new[] { 'A', 'V', 'a', 0xE9, 0x05D0, 0x05EA, 0x2026, 0x2190, 0x21BB, 0x1F600 })
            {
                Assert.Equal(whole.GlyphIndex(cp), kept.GlyphIndex(cp));
                Assert.Equal(whole.AdvanceUnits(cp), kept.AdvanceUnits(cp));
            }
            foreach (var (l, r) in new[] { ('A', 'V'), ('T', 'o'), ('L', 'T'), ('a', 'b') })
                Assert.Equal(whole.KerningUnits(l, r), kept.KerningUnits(l, r));
            Assert.Equal(whole.Measure("Learn to write: AVATAR", 48), kept.Measure("Learn to write: AVATAR", 48));
            // Without this, two loaders that both failed to find the character would agree on 0
            // and pass.
            Assert.NotEqual(0, kept.GlyphIndex(0x2026));
        }
    }

    /// <summary>
    /// One face draws the entire text: U+4E00 sends the letter beside it to Bold as well. The
    /// right-to-left mark, the newline and the empty text cause no switch.
    /// </summary>
    [Theory]
    [InlineData("ab c", "Default")]
    [InlineData("\u200Fab\n", "Default")]
    [InlineData("a\u4E00", "Bold")]
    [InlineData("", "Default")]
    public void A_text_the_face_cannot_draw_whole_goes_to_its_fallback(string text, string expected)
    {
        // A new Font on the default file carries the fallback, so the shared FontLibrary.Default
        // is not changed.
        var face = new Font(FontLibrary.Default.Path, "Default") { Fallback = FontLibrary.Bold };
        Assert.Equal(expected, FontLibrary.ForText(face, text).Name);
        var canvas = NewCanvas();
        var label = UiFactory.CreateLabel("Label", canvas.transform, text, 40, Color.black);
        label.font = face;
        Assert.Equal(expected, label.drawnFont.Name);
        // The drawn face follows the text as it changes.
        label.text = "a\u4E00";
        Assert.Equal("Bold", label.drawnFont.Name);
        label.text = "ab";
        Assert.Equal("Default", label.drawnFont.Name);
    }

    [Fact]
    public void Wraps_by_words_and_aligns_each_line()
    {
        // Two pixels of slack keep rounding from pushing the second word down, yet leave no room
        // for the third.
        float w = Font.Measure("one two", 40) + 2;
        var layout = TextLayout.Build("one two three", Font, new TextSettings(40, w, 300, TextAnchor.UpperRight));
        Assert.Equal(new[] { "one two", "three" }, layout.Lines.Select(l => l.Visual));
        var second = layout.Lines[1];
        Assert.Equal(w - second.Width, second.X, 2);
        Assert.Equal(layout.LineHeight, second.Y, 2);

        var middle = TextLayout.Build("one", Font, new TextSettings(40, 500, 300, TextAnchor.MiddleCenter));
        Assert.Equal((300 - middle.LineHeight) / 2, middle.Lines[0].Y, 2);

        // Lines are broken in reading order and reversed afterwards, so the first two words fill
        // the first line. Reversing first would put the last word there.
        var hebrew = TextLayout.Build("אחת שתיים שלוש", Font, new TextSettings(40, Font.Measure("אחת שתיים", 40) + 2, 300));
        Assert.Equal(new[] { "םייתש תחא", "שולש" }, hebrew.Lines.Select(l => l.Visual));

        // The empty line between two breaks keeps its place, so four lines come back.
        var lines = TextLayout.Build("a\nb\n\nc", Font, new TextSettings(40, 500, 300));
        Assert.Equal(new[] { "a", "b", "", "c" }, lines.Lines.Select(l => l.Visual));
    }

    [Fact]
    public void Best_fit_shrinks_to_the_rectangle_and_truncation_drops_what_does_not_fit()
    {
        var s = new TextSettings(80, 300, 120, BestFit: true, MinSize: 10, MaxSize: 80);
        var fit = TextLayout.Build("The quick brown fox jumps over the lazy dog", Font, s);
        Assert.InRange(fit.FontSize, 10, 79);
        Assert.True(fit.Height <= 120);
        // One size larger, with fitting off, has to overflow in height or width; this shows that
        // the size chosen was the largest whole step that fits.
        var bigger = TextLayout.Build("The quick brown fox jumps over the lazy dog", Font, s with { FontSize = fit.FontSize + 1, BestFit = false });
        Assert.True(bigger.Height > 120 || bigger.Lines.Any(l => l.Width > 300));

        // Room for two and a half lines gives two, as a line that fits only in part is dropped.
        var cut = TextLayout.Build("a\nb\nc\nd", Font, new TextSettings(40, 300, Font.LineHeight(40) * 2.5f, Truncate: true));
        Assert.Equal(2, cut.Lines.Count);
    }

    [Fact]
    public void Labels_draw_plain_text_in_display_order_and_keep_their_layout()
    {
        var canvas = NewCanvas();
        var label = At(canvas.transform, "Title", 100, 100, 800, 100).gameObject.AddComponent<Text>();
        label.text = "<b>Hi</b> {0} שלום";
        label.fontSize = 50;
        var list = Drawn;
        var run = list.Commands.ToArray().Single(c => c.Op == DrawOp.Text);
        // Tags and braces are drawn as typed; just the Hebrew word is reversed.
        Assert.Equal("<b>Hi</b> {0} םולש", run.Text);
        Assert.Equal(50, run.FontSize, 3);
        Assert.Equal(new Vector2(100, 100), new Vector2(run.Rect.x, run.Rect.y));
        Assert.Equal(Font.Measure(run.Text, 50), run.Rect.width, 2);

        // Compares string objects, not their text: a rebuilt layout would hold another string even
        // with equal content. Same therefore shows that a frame reuses the layout, and NotSame
        // that a resize rebuilds it.
        var first = label.Layout.Lines[0].Visual;
        Host.Frame();
        Assert.Same(first, label.Layout.Lines[0].Visual);
        label.rectTransform.sizeDelta = new Vector2(200, 100);
        Assert.NotSame(first, label.Layout.Lines[0].Visual);
    }

    [Fact]
    public void Preferred_sizes_drive_a_content_size_fitter()
    {
        var canvas = NewCanvas();
        // The 10x10 start is smaller than the word, so the fitter has to grow the box to the
        // measured text.
        var label = At(canvas.transform, "Name", 0, 0, 10, 10).gameObject.AddComponent<Text>();
        label.text = "Dana";
        label.fontSize = 40;
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.Frame();
        Assert.Equal(Font.Measure("Dana", 40), label.rectTransform.rect.width, 2);
        Assert.Equal(Font.LineHeight(40), label.rectTransform.rect.height, 2);
    }
}

public class ImmediateTextTests
{
    [Fact]
    public void Immediate_labels_align_in_a_top_left_screen_rectangle()
    {
        var list = new DrawList();
        // The rectangle ends at x = 1800 + 100 = 1900 and y = 1030 + 30 = 1060; lower right
        // alignment sets the text back from there by its measured size.
        ImmediateText.Draw(list, new RectF(1800, 1030, 100, 30), "FPS: 60", 24, Color.white, TextAnchor.LowerRight);
        var run = list[0];
        var size = ImmediateText.Measure("FPS: 60", 24);
        Assert.Equal(1900 - size.X, run.Rect.x, 2);
        Assert.Equal(1060 - size.Y, run.Rect.y, 2);
        Assert.Equal("FPS: 60", run.Text);
    }
}
