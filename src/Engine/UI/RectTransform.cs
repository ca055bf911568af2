using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent), pivot, anchored
/// position and size delta give the rectangle, recomputed at once when any of them or the parent changes.
/// Local space is y-up; rect is relative to the pivot.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    [NoCopy] private RectF _rect = new(-50, -50, 100, 100);
    [NoCopy] private bool _applying;
    [NoCopy] private Vector3 _appliedLocal;

    /// <summary>Bumped whenever the rectangle's size changes (text and layout caches key on it).</summary>
    public int RectVersion { get; private set; }

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Recalculate(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Recalculate(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Recalculate(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Recalculate(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); ApplyPosition(value.Z); }
    }

    /// <summary>The rectangle in local space (pivot at the origin).</summary>
    public RectF rect => _rect;

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Recalculate();
        }
    }

    /// <summary>Sets several values with a single recomputation.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.size;
        int i = (int)axis;
        var sd = _sizeDelta;
        float anchorSpan = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.xMin, _rect.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.xMin, _rect.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.xMax, _rect.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.xMax, _rect.yMin, 0), m);
    }

    internal RectF ParentRect => parent is RectTransform p ? p._rect : default;

    /// <summary>Recomputes the rectangle and local position from the anchors; children follow when the size changed.</summary>
    public void Recalculate()
    {
        var pr = ParentRect;
        var size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
        var newRect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool sizeChanged = newRect != _rect;
        _rect = newRect;
        ApplyPosition(localPosition.Z);
        if (!sizeChanged) return;
        RectVersion++;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.Recalculate();
    }

    private void ApplyPosition(float z)
    {
        var pr = ParentRect;
        var anchorRef = pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var p = new Vector3(anchorRef + _anchoredPosition, z);
        _appliedLocal = p;
        if (p == localPosition) return;
        _applying = true;
        try { localPosition = p; }
        finally { _applying = false; }
    }

    protected override void OnParentChanged() => Recalculate();

    protected override void OnCopied()
    {
        _appliedLocal = localPosition;
        Recalculate();
    }

    protected override void OnTransformChanged()
    {
        // A direct move of localPosition (tweens, game code) is taken as the new anchored position.
        if (_applying || localPosition == _appliedLocal) return;
        var pr = ParentRect;
        var anchorRef = pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var lp = localPosition;
        _appliedLocal = lp;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
    }
}

public enum Axis { Horizontal = 0, Vertical = 1 }
