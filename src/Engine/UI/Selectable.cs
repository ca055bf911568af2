/*
 * Turns pointer and selection events into flags and shows them as a tint on targetGraphic. The
 * handlers only set flags; each LateUpdate derives the state from them and from IsInteractable,
 * then moves the tint towards that state's colour, so a change to colors or a parent CanvasGroup
 * shows without any notification. Subclasses that override a handler or lifecycle method must call
 * the base, or flags and tint go stale.
 */
namespace LetterTrail.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Base of interactive widgets: interactable flag (and canvas groups), states and the colour-tint transition.</summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _hover, _pressed, _selected;
    private bool _snapTint = true;

    public bool interactable { get => _interactable; set => _interactable = value; }
    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public bool colorTint { get; set; } = true;
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object to the root, skipping disabled groups. A non-interactable group
        // blocks at once; one with ignoreParentGroups ends the walk, so groups above it no longer
        // count.
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { enabled: true } g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>
    /// The first match wins: a widget both pressed and hovered reads Pressed, and Disabled hides
    /// the flags without clearing them.
    /// </summary>
    public SelectionState currentSelectionState
        => !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _hover ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPressed => _pressed;
    protected bool IsHovered => _hover;

    protected override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    protected override void OnEnable() => _snapTint = true;

    /// <summary>
    /// Clears the flags so the widget does not come back pressed or highlighted.
    /// </summary>
    protected override void OnDisable() { _hover = _pressed = _selected = false; }

    protected override void LateUpdate()
    {
        var g = targetGraphic;
        if (g == null || !colorTint) return;
        var cb = colors;
        var target = currentSelectionState switch
        {
            SelectionState.Disabled => cb.disabledColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Highlighted => cb.highlightedColor,
            _ => cb.normalColor,
        };
        target = new Color(target.r * cb.colorMultiplier, target.g * cb.colorMultiplier, target.b * cb.colorMultiplier, target.a);
        // The first tint after enabling jumps to the colour instead of fading from an old one.
        if (_snapTint || cb.fadeDuration <= 0) { g.tintColor = target; _snapTint = false; return; }
        // Each frame covers a share of what remains: 0.02 s of a 0.1 s fade gives t = 0.2, leaving
        // 80%, then 64%, so the colour is approached gradually and not reached exactly at
        // fadeDuration.
        float t = Math.Clamp(Time.unscaledDeltaTime / cb.fadeDuration, 0f, 1f);
        g.tintColor = Color.Lerp(g.tintColor, target, t);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hover = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hover = false;
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) _pressed = true; }
    /// <summary>
    /// Unconditional, so a widget made non-interactable mid-press still lets go.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;
    public virtual void OnSelect(BaseEventData eventData) => _selected = true;
    public virtual void OnDeselect(BaseEventData eventData) => _selected = false;
}
