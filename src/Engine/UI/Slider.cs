/*
 * Holds a number between two limits and mirrors it in the anchors of fillRect and handleRect.
 * Pointer input runs from OnPointerDown or OnDrag through MoveTo, which converts the position
 * along the track to a fraction and assigns normalizedValue; that, the property setters and
 * SetValueWithoutNotify end in Set, which clamps, stores, redraws and then notifies. OnPointerDown
 * must come before OnDrag, because it renews _grabOffset.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>A value in a range set by dragging or clicking along the track; the fill and handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : EngineEvent<float> { }

    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// Pointer offset from the handle's centre, in handle units; MoveTo subtracts it in track
    /// units, so both need the same scale.
    /// </summary>
    private Vector2 _grabOffset;

    public SliderEvent onValueChanged { get; private set; } = new();
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    /// <summary>
    /// Changing this or either rectangle does not redraw; the next Set or OnEnable does.
    /// </summary>
    public Direction direction { get; set; } = Direction.LeftToRight;

    /// <summary>
    /// Moving a limit clamps the value again and may notify: on a fresh slider, minValue = 5 gives
    /// range 1..5 and value 1, then maxValue = 10 gives range 5..10 and value 5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Swapped limits work too: min 10, max 0 and value 7.5 give 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Every change of the value passes here (the setter, the no-notify setter, drags).</summary>
    protected virtual void Set(float v, bool notify)
    {
        float c = Clamp(v);
        bool changed = c != _value;
        // Stored and drawn before the event, so handlers see the new state; drawing happens even
        // without a change, since a moved limit shifts the position.
        _value = c;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(c);
    }

    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.25 a normal fill spans anchors 0..0.25, a reversed one 0.75..1.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are fractions of that
    /// rectangle.
    /// </summary>
    private RectTransform? Track => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? transform as RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // Grabbing the handle keeps its offset; a click on the track jumps there.
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position, eventData.pressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var local))
            _grabOffset = local - handleRect.rect.center;
        else
            MoveTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) MoveTo(eventData);
    }

    private void MoveTo(PointerEventData e)
    {
        var track = Track;
        if (track == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, e.pressEventCamera, out var local)) return;
        local -= _grabOffset;
        var r = track.rect;
        // Beyond the track ends n leaves 0..1 and normalizedValue clamps it. With xMin -100, width
        // 200 and local.X 50, n is 0.75, or 0.25 once reversed.
        float n = Vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        normalizedValue = Reversed ? 1 - n : n;
    }
}
