using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// The keyboard on an account screen: Tab and Shift+Tab move between its fields in order, Enter sends the form
/// while one of its fields or widgets has the focus.
/// </summary>
public sealed class AccountForm : Behaviour
{
    public readonly List<InputField> fields = new();
    public readonly EngineEvent onSubmit = new();

    // Enter also ends editing inside the field, which may run first this frame; the field focused at the end
    // of the last frame still counts.
    private InputField? _focusedLastFrame;

    protected override void OnEnable() => _focusedLastFrame = null;

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        var focused = Focused() ?? _focusedLastFrame;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            int at = focused == null ? -1 : fields.IndexOf(focused);
            int step = input.ShiftHeld ? -1 : 1;
            int next = at < 0 ? 0 : (at + step + fields.Count) % fields.Count;
            Focus(next);
            return;
        }
        if ((input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) && (focused != null || SelectionIsInForm()))
        {
            _focusedLastFrame = null;
            focused?.DeactivateInputField();
            onSubmit.Invoke();
        }
    }

    protected override void LateUpdate() => _focusedLastFrame = Focused();

    public void Focus(int index)
    {
        if (index < 0 || index >= fields.Count) return;
        foreach (var field in fields)
        {
            if (field.isFocused) field.DeactivateInputField();
        }
        fields[index].ActivateInputField();
        fields[index].caretPosition = fields[index].text.Length;
    }

    // A widget of this screen (the terms toggle) has the selection after a click.
    private bool SelectionIsInForm()
    {
        var selected = EventSystem.current.currentSelectedGameObject;
        return selected.Alive() && selected!.transform.IsChildOf(transform);
    }

    private InputField? Focused()
    {
        foreach (var field in fields)
        {
            if (field.isFocused) return field;
        }
        return null;
    }
}
