namespace LetterTrail.Engine.Typography;

/// <summary>One laid-out line: its text in display order and its place from the rectangle's top-left (y down).</summary>
public readonly record struct TextLine(string Visual, int LogicalStart, int LogicalLength, float X, float Y, float Width, int ParagraphLevel);
