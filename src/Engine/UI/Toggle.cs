/*
 * Holds an on/off state that clicks, property writes and silent writes change through Set. Set
 * applies the group's rule, refreshes the check mark and raises the event last, so listeners see
 * the settled state. A toggle is in its group's list only while active: OnEnable, OnDisable and
 * the group setter keep that list in step.
 */
namespace LetterTrail.Engine.UI;

/// <summary>An on/off widget, optionally one of a group where at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : EngineEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged { get; private set; } = new();
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled) _group.RegisterToggle(this);
            if (_group != null && _isOn && isActiveAndEnabled) _group.NotifyToggleOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        bool before = _isOn;
        // Stored before the group is told: the group switches the others off through their own
        // Set, where AnyTogglesOn must already find this one on, or they would turn themselves
        // back on.
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // In a group that must keep one on, the last one on stays on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowGraphic();
        // Clicking the one lit toggle of a group that forbids all off stores false, then true
        // again, so before equals _isOn and no event is raised.
        if (notify && before != _isOn) onValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (_graphic != null) _graphic.enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
