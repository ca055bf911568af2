namespace LetterTrail.Engine.Typography;

/// <summary>Everything a text layout depends on besides the text and the font.</summary>
public record struct TextSettings(
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    bool Truncate = false,
    float LineSpacing = 1f,
    bool BestFit = false,
    float MinSize = 10,
    float MaxSize = 40);
