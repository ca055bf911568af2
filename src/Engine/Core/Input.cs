/*
 * Turns device reports into per-frame input that game code can poll. BeginFrame clears what
 * belongs to a single frame, then the device side reports changes through the setters, and game
 * code reads the result, mostly through the static Input class. Held buttons and keys, the pointer
 * position and the clipboard text carry over from frame to frame.
 */
using System.Numerics;
using System.Text;

namespace LetterTrail.Engine;

public enum KeyCode
{
    /// <summary>
    /// Values follow the order of declaration (Backspace is 1, Tab 2), so a member inserted in the
    /// middle shifts the later ones.
    /// </summary>
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, RightArrow, LeftArrow, Home, End, PageUp, PageDown,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    KeypadEnter, Minus, Equals,
}

/// <summary>Pointer and keyboard state of one frame. Screen pixels, origin bottom-left, y up.</summary>
public sealed class InputState
{
    /// <summary>
    /// Held is a lasting state; down and up mark a change within the current frame.
    /// </summary>
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysUp = new();
    private readonly StringBuilder _typed = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    public string? ClipboardText { get; set; }

    internal void BeginFrame()
    {
        // Must run before the frame's device reports, or it would wipe them.
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        _typed.Clear();
        InputString = "";
        ScrollDelta = Vector2.Zero;
    }

    // Device side: called while polling.
    public void SetMousePosition(Vector2 p) => MousePosition = p;

    public void SetButton(int button, bool pressed)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295.
        if ((uint)button >= 3) return;
        // Only a change sets a mark, so repeated reports of a held button do nothing. Press and
        // release in one frame leave both down and up set, with held false.
        if (pressed && !_held[button]) { _held[button] = true; _down[button] = true; }
        else if (!pressed && _held[button]) { _held[button] = false; _up[button] = true; }
    }

    public void SetKey(KeyCode key, bool pressed)
    {
        // Add returns false for a key already held, so key repeat gives no second down; Remove
        // likewise gives an up only for a key that was held.
        if (pressed && _keys.Add(key)) _keysDown.Add(key);
        else if (!pressed && _keys.Remove(key)) _keysUp.Add(key);
    }

    /// <summary>A key press and release within this frame (a tap).</summary>
    public void TapKey(KeyCode key) { _keysDown.Add(key); _keysUp.Add(key); }

    /// <summary>
    /// Text adds up within the frame: "a" then "b" reads as "ab".
    /// </summary>
    public void AddText(string text) { _typed.Append(text); InputString = _typed.ToString(); }
    public void AddScroll(Vector2 d) => ScrollDelta += d;

    // Game side.
    public bool GetMouseButton(int b) => (uint)b < 3 && _held[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _down[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _up[b];
    public bool GetKey(KeyCode k) => _keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => _keysDown.Contains(k);
    public bool GetKeyUp(KeyCode k) => _keysUp.Contains(k);
    /// <summary>
    /// Counts mouse buttons and tapped keys too; a tap never enters _keys, so GetKey can be false
    /// for it.
    /// </summary>
    public bool AnyKeyDown => _keysDown.Count > 0 || _down[0] || _down[1] || _down[2];
    public bool ShiftHeld => _keys.Contains(KeyCode.LeftShift) || _keys.Contains(KeyCode.RightShift);
    public bool ControlHeld => _keys.Contains(KeyCode.LeftControl) || _keys.Contains(KeyCode.RightControl);
}

/// <summary>Input of the current runtime, in the names game code expects.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so the class follows whichever runtime is current.
    /// </summary>
    private static InputState S => Runtime.Current.Input;
    public static Vector3 mousePosition { get { var p = S.MousePosition; return new Vector3(p.X, p.Y, 0); } }
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static string inputString => S.InputString;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.AnyKeyDown;
}

public static class Screen
{
    public static int width => Runtime.Current.Device.Width;
    public static int height => Runtime.Current.Device.Height;
}
