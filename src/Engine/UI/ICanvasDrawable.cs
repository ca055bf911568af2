namespace LetterTrail.Engine.UI;

/// <summary>Anything drawn in canvas order: graphics, lines and particles under a canvas, or in the world.</summary>
public interface ICanvasDrawable
{
    void Draw(DrawContext context);
}
