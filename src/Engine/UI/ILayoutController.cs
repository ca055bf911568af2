namespace LetterTrail.Engine.UI;

/// <summary>A layout group or size fitter: sizes are computed children first, then rectangles are set parents first.</summary>
public interface ILayoutController
{
    bool enabled { get; }
    void CalculateLayout();
    void SetLayout();
}
