namespace LetterTrail.Engine.UI;

/// <summary>A drawable that can also stand outside any canvas, drawn through the main camera in its own sorting order.</summary>
public interface IWorldDrawable : ICanvasDrawable
{
    bool isActiveAndEnabled { get; }
    /// <summary>True when a canvas above it draws it in canvas order instead.</summary>
    bool UnderCanvas { get; }
    int sortingOrder { get; }
}
