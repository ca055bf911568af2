namespace LetterTrail.Engine.UI;

/// <summary>Sizes a layout group asks of a child; a flexible value below zero means none.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float minHeight { get; }
    float preferredWidth { get; }
    float preferredHeight { get; }
    float flexibleWidth { get; }
    float flexibleHeight { get; }
}
