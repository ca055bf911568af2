using System.Numerics;

namespace LetterTrail.Engine.UI;

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>The pointer as the handlers see it. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }
    /// <summary>The deepest object the pointer is over (the one that last received enter).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (down handler, or click handler when none).</summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    /// <summary>What is under the pointer now, updated every frame, also during drags.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public List<GameObject> hovered { get; } = new();
    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
