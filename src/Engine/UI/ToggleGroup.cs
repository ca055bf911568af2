namespace LetterTrail.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching all off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle off (notifying them when asked) before the caller reports its own change.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles) if (t.isOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = old; }
    }

    // Showing a group is not a choice: the state is made valid without telling the listeners,
    // so opening a screen never writes back what its toggles stand for.
    protected override void Start() => EnsureValidState(sendCallback: false);

    /// <summary>Exactly one on when switching off is not allowed: the first one on wins, or the first toggle.</summary>
    public void EnsureValidState(bool sendCallback = true)
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            if (sendCallback) _toggles[0].isOn = true; else _toggles[0].SetIsOnWithoutNotify(true);
            return;
        }
        var first = GetFirstActiveToggle();
        if (first != null) NotifyToggleOn(first, sendCallback);
    }
}
