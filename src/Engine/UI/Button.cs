namespace LetterTrail.Engine.UI;

/// <summary>A pressable widget; onClick runs the scene-bound listeners first, then the run-time ones.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : EngineEvent { }

    public ButtonClickedEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
