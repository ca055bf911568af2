/*
 * Scrolls a content rectangle by rewriting its anchoredPosition on drag events, wheel events and a
 * per-frame step in LateUpdate, all through SetContent, which honours the enabled axes and raises
 * onValueChanged. ContentBounds measures the content in viewport space, and Offset turns that into
 * the shift needed to close a gap at an edge. OnDrag works only after a successful OnBeginDrag;
 * LateUpdate samples velocity during the drag and, once OnEndDrag has run, spends it as inertia or
 * springs the content back.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Moves its content inside a viewport by dragging and the wheel, with inertia and elastic edges.
/// Put a RectMask2D on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes Offset return zero; Elastic lets content pass an edge and LateUpdate
    /// springs it back, even with inertia off; Clamped corrects the position before it is written.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : EngineEvent<Vector2> { }

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _dragging;
    private Vector2 _dampVelocity;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the speed left after one second: at 0.135, 1000 units per second drop to 135.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;
    public Vector2 velocity { get; set; }
    public ScrollRectEvent onValueChanged { get; private set; } = new();

    private RectTransform View => viewport ?? (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    public void StopMovement() { velocity = Vector2.Zero; _dampVelocity = Vector2.Zero; }

    /// <summary>
    /// A press halts a glide before any drag starts; a spring under way goes on, as _dampVelocity
    /// is kept.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // _dragging is set only after both start points are stored, so a start that cannot be
        // mapped into the view begins no drag.
        if (content == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, e.pressEventCamera, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, e.pressEventCamera, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        // Offset expects a shift from the current position, because ContentBounds reads where the
        // content is now. Adding the result puts the content at the edge; the elastic case then
        // gives back part of the overshoot.
        var offset = Offset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = View.rect.size;
            if (offset.X != 0) position.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, view.Y);
        }
        SetContent(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = e.scrollDelta;
        d.Y *= -1;
        // With one axis enabled, the stronger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var position = content.anchoredPosition + d * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += Offset(position - content.anchoredPosition);
        SetContent(position);
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float damp = axis == 0 ? _dampVelocity.X : _dampVelocity.Y;
                // The spring replaces inertia only on an axis that is past its edge; the other
                // axis can still glide.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref damp, elasticity, dt);
                    if (MathF.Abs(o) < 0.5f) { p += o; damp = 0; }
                    vel = damp;
                }
                else if (inertia)
                {
                    // Raising to dt keeps the decay independent of frame rate; the cut-off below
                    // lets velocity reach exactly zero.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = p; v.X = vel; _dampVelocity.X = damp; }
                else { position.Y = p; v.Y = vel; _dampVelocity.Y = damp; }
            }
            if (movementType == MovementType.Clamped) position += Offset(position - content.anchoredPosition);
            velocity = v;
            SetContent(position);
        }
        if (_dragging && inertia)
        {
            var now = (content.anchoredPosition - _prevPosition) / dt;
            // Blending by dt * 10 (about a sixth per frame at 60 fps) evens out jerky moves, and
            // holding still before release lets the speed fade.
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
    }

    private void SetContent(Vector2 position)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (horizontal) p.X = position.X;
        if (vertical) p.Y = position.Y;
        if (p == content.anchoredPosition) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Content bounds in the viewport's local space, grown to the view size where smaller.</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        var view = View;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var inv = view.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        var size = max - min;
        var viewSize = view.rect.size;
        var pivot = content.pivot;
        // Small content is padded by its pivot, which fixes where it rests: for a 300 wide view
        // and 100 wide content, pivot 0 adds 200 on the right and holds it left, while pivot 0.5
        // adds 100 on each side and centres it.
        if (size.X < viewSize.X) { float d = viewSize.X - size.X; min.X -= d * pivot.X; max.X += d * (1 - pivot.X); }
        if (size.Y < viewSize.Y) { float d = viewSize.Y - size.Y; min.Y -= d * pivot.Y; max.Y += d * (1 - pivot.Y); }
        return (min, max);
    }

    /// <summary>How far the content (moved by delta) must move back to lie within the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds();
        min += delta; max += delta;
        var view = View.rect;
        var o = Vector2.Zero;
        if (horizontal)
        {
            // A negative lo is a gap at the low edge, a positive hi one at the high edge: view
            // 0..100 and content 20..220 give lo = -20, so the content must move 20 left. The
            // tolerance keeps rounding noise from waking the spring.
            float lo = view.xMin - min.X, hi = view.xMax - max.X;
            if (lo < -0.001f) o.X = lo; else if (hi > 0.001f) o.X = hi;
        }
        if (vertical)
        {
            float lo = view.yMin - min.Y, hi = view.yMax - max.Y;
            if (lo < -0.001f) o.Y = lo; else if (hi > 0.001f) o.Y = hi;
        }
        return o;
    }

    /// <summary>
    /// 0 aligns the low edges (left or bottom), 1 the high ones. View 0..100 with content -50..250
    /// gives 50 / 200 = 0.25. Over-stretched content reads outside 0..1; content that fits reads 0,
    /// which also avoids dividing by zero.
    /// </summary>
    private float Normalized(int axis)
    {
        if (content == null) return 0;
        var (min, max) = ContentBounds();
        var view = View.rect;
        float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.width : view.height;
        if (size <= viewSize + 0.001f) return 0;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float cMin = axis == 0 ? min.X : min.Y;
        return (viewMin - cMin) / (size - viewSize);
    }

    /// <summary>
    /// Inverts Normalized: 0.25 in the same example wants the low edge at 0 - 0.25 * 200 = -50. It
    /// bypasses SetContent, so it moves a disabled axis too and raises the event even if nothing
    /// changed.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var (min, max) = ContentBounds();
        var view = View.rect;
        float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.width : view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float cMin = axis == 0 ? min.X : min.Y;
        float wanted = viewMin - Math.Clamp(value, 0f, 1f) * MathF.Max(0, size - viewSize);
        var p = content.anchoredPosition;
        if (axis == 0) p.X += wanted - cMin; else p.Y += wanted - cMin;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Makes overshoot grow ever more slowly and stay below viewSize: 100 units past the edge of a
    /// 100 unit view show as about 35.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// One step of a critically damped spring, with exp approximating e^-x. From rest, 100 units
    /// off target, smoothTime 0.1 and dt 1/60 give x = 0.33 and exp = 0.717, leaving about 95.6
    /// units.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
