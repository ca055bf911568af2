using System.Numerics;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Engine.UI;

/// <summary>
/// A text label. Text is plain (no markup is interpreted) and stored in logical order; the layout
/// reorders each line for display and is kept until the text, font, settings or rectangle change.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private Font? _font;
    [NoCopy] private readonly TextLayout _layout = new();
    [NoCopy] private readonly TextLayout _measureWidth = new();
    [NoCopy] private readonly TextLayout _measureHeight = new();
    [NoCopy] private LayoutKey _layoutKey;
    [NoCopy] private LayoutKey _widthKey;
    [NoCopy] private LayoutKey _heightKey;
    [NoCopy] private string? _drawnText;
    [NoCopy] private Font? _drawnAsked;
    [NoCopy] private Font? _drawn;

    public Text() { color = new Color(0.2f, 0.2f, 0.25f, 1f); }

    public string text { get => _text; set => _text = value ?? ""; }
    public Font font { get => _font ??= FontLibrary.Default; set => _font = value; }
    /// <summary>The face the text is drawn with: the label's own, or its fallback when the own lacks a character of the text.</summary>
    public Font drawnFont
    {
        get
        {
            var asked = font;
            if (_drawn == null || !ReferenceEquals(_drawnText, _text) || _drawnAsked != asked)
            {
                _drawn = asked.Fallback == null ? asked : FontLibrary.ForText(asked, _text);
                (_drawnText, _drawnAsked) = (_text, asked);
            }
            return _drawn;
        }
    }

    public int fontSize { get; set; } = 40;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrinks (or grows) the size between the limits so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The current layout (lines in display order, positions from the top-left of the rectangle).</summary>
    public TextLayout Layout
    {
        get
        {
            var r = rectTransform.rect;
            var drawn = drawnFont;
            var key = new LayoutKey(_text, drawn.Path, Settings(r.width, r.height));
            if (!key.Equals(_layoutKey))
            {
                _layoutKey = key;
                _layout.Run(_text, FontLibrary.Get(drawn), key.Settings);
            }
            return _layout;
        }
    }

    // Width and height are measured with different settings, so each keeps its own layout.
    public override float preferredWidth => Measure(_measureWidth, ref _widthKey, float.PositiveInfinity, wrap: false).Width;
    public override float preferredHeight => Measure(_measureHeight, ref _heightKey, rectTransform.rect.width, horizontalOverflow == HorizontalWrapMode.Wrap).Height;

    private TextLayout Measure(TextLayout layout, ref LayoutKey cached, float width, bool wrap)
    {
        var s = Settings(width, float.PositiveInfinity) with { Wrap = wrap, BestFit = false, Truncate = false, Alignment = TextAnchor.UpperLeft };
        var drawn = drawnFont;
        var key = new LayoutKey(_text, drawn.Path, s);
        if (!key.Equals(cached))
        {
            cached = key;
            layout.Run(_text, FontLibrary.Get(drawn), s);
        }
        return layout;
    }

    private TextSettings Settings(float width, float height) => new(
        fontSize, width, height, alignment,
        Wrap: horizontalOverflow == HorizontalWrapMode.Wrap,
        Truncate: verticalOverflow == VerticalWrapMode.Truncate,
        LineSpacing: lineSpacing,
        BestFit: resizeTextForBestFit,
        MinSize: resizeTextMinSize,
        MaxSize: resizeTextMaxSize);

    protected override void OnPopulate(DrawContext context, in Matrix4x4 world, Color color)
    {
        if (_text.Length == 0) return;
        var layout = Layout;
        var r = rectTransform.rect;
        var lines = layout.Lines;
        var drawn = drawnFont;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Visual.Length == 0) continue;
            context.Text(world, line.Visual, drawn, new Vector2(r.xMin + line.X, r.yMax - line.Y), layout.FontSize, line.Width, color);
        }
    }

    private readonly record struct LayoutKey(string? Text, string? FontPath, TextSettings Settings);
}
