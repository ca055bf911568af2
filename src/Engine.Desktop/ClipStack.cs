namespace LetterTrail.Engine.Desktop;

/// <summary>Nested clip rectangles: each push is cut to the one around it, a pop restores the outer one.</summary>
internal sealed class ClipStack
{
    private RectF[] _rects = new RectF[16];

    public int Depth { get; private set; }

    /// <summary>The rectangle in force, if any.</summary>
    public RectF? Current => Depth > 0 ? _rects[Depth - 1] : null;

    public RectF Push(RectF r)
    {
        if (Depth > 0) r = _rects[Depth - 1].Intersect(r);
        if (Depth == _rects.Length) Array.Resize(ref _rects, Depth * 2);
        _rects[Depth++] = r;
        return r;
    }

    /// <summary>Pops one level; the rectangle now in force, if any.</summary>
    public bool Pop(out RectF outer)
    {
        outer = default;
        if (Depth == 0) return false;
        Depth--;
        if (Depth == 0) return false;
        outer = _rects[Depth - 1];
        return true;
    }

    public void Reset() => Depth = 0;
}
