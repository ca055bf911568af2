namespace LetterTrail.Engine.UI;

/// <summary>One drawable in final draw order, with what its ancestors impose on it.</summary>
internal struct UiItem
{
    public ICanvasDrawable Drawable;
    public Graphic? Graphic;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Clipped;
    /// <summary>Screen clip rectangle, top-left origin.</summary>
    public RectF Clip;
    public int Layer;
}
