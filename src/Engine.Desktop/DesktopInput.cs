using System.Numerics;
using System.Text;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// Reads the window's mouse, touch and keyboard into the engine's input state once per frame.
/// The mouse is the primary pointer; a touch moves and presses it.
/// </summary>
internal sealed class DesktopInput
{
    private readonly StringBuilder _typed = new();
    private readonly HashSet<int> _pressedThisFrame = new();

    public void Poll(InputState input, int screenHeight)
    {
        PollPointer(input, screenHeight);
        PollKeys(input);
        PollText(input);
        if (input.ControlHeld && input.GetKeyDown(KeyCode.V)) input.ClipboardText = Raylib.GetClipboardText_();
    }

    private static void PollPointer(InputState input, int screenHeight)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var p = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(p.X, screenHeight - p.Y));
        input.SetButton(0, touching || Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
    }

    private void PollKeys(InputState input)
    {
        // The press queue also holds keys pressed and released between two frames, which held state misses.
        _pressedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressedThisFrame.Add(k);
        foreach (var (code, key) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(key);
            if (!down && _pressedThisFrame.Contains((int)key) && !input.GetKey(code)) input.TapKey(code);
            else input.SetKey(code, down);
        }
    }

    private void PollText(InputState input)
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c < 0x10000) _typed.Append((char)c);
            else _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0) input.AddText(_typed.ToString());
    }
}
