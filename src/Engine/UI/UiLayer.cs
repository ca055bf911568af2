namespace LetterTrail.Engine.UI;

/// <summary>The drawables of one root canvas or override-sorting canvas (or one world renderer).</summary>
internal sealed class UiLayer
{
    public readonly List<UiItem> Items = new();
    public ScreenMapper Mapper;
    public bool Overlay;
    public int SortingOrder;
    public int Sequence;
    public object? Owner;

    public int CompareTo(UiLayer o)
    {
        if (Overlay != o.Overlay) return Overlay ? 1 : -1;
        if (SortingOrder != o.SortingOrder) return SortingOrder.CompareTo(o.SortingOrder);
        return Sequence.CompareTo(o.Sequence);
    }
}
