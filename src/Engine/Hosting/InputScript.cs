/*
 * Reads a text script into commands and plays them into the runtime's injected input.
 * InputScript.Parse checks every argument up front and throws with the line number, so
 * ScriptRunner indexes Numbers without checking again. The runner's PrepareFrame is meant to be
 * called once before each Runtime.Frame, as GameLoop does: it takes one action from the current
 * command's iterator, and that action queues the input for the coming frame. Waits in time compare
 * against the runtime's UnscaledTime, so they end only if frames run between the calls.
 */
using System.Globalization;
using System.Numerics;

namespace LetterTrail.Engine;

public enum ScriptOp { Wait, WaitSec, Move, Down, Up, Click, Drag, Path, Key, Type, Shot, Quit }

/// <summary>
/// Numbers follows the order in the script: a drag holds x1, y1, x2, y2, steps, and a path holds x,
/// y pairs. Text is used by key, type and shot and is empty otherwise. Line counts from 1.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, float[] Numbers, string Text);

public sealed class ScriptParseException(int line, string message) : Exception("line " + line + ": " + message)
{
    public int Line { get; } = line;
}

/// <summary>
/// A plain-text input script in reference units (1920x1080, origin top-left), one command per line.
/// The runner turns it into per-frame input, the same on the headless host and in the window.
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    private InputScript(List<ScriptCommand> commands) { Commands = commands; }

    public static InputScript Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted too, so the number in an error matches the
            // script as seen in an editor.
            int n = i + 1;
            var line = lines[i].Trim();
            // A '#' opens a comment only at the start of a line; in "type a # b" it is part of the
            // text.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only a space ends the command word, which is matched case-sensitively. The rest is
            // trimmed at its ends, so typed text keeps its inner spaces but not outer ones.
            int sp = line.IndexOf(' ');
            string word = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            list.Add(word switch
            {
                "wait" => new(n, ScriptOp.Wait, Nums(n, rest, 1, 1, integer: true), ""),
                "waitsec" => new(n, ScriptOp.WaitSec, Nums(n, rest, 1, 1), ""),
                "move" => new(n, ScriptOp.Move, Nums(n, rest, 2, 2), ""),
                "down" => new(n, ScriptOp.Down, NoArgs(n, rest), ""),
                "up" => new(n, ScriptOp.Up, NoArgs(n, rest), ""),
                "click" => new(n, ScriptOp.Click, Nums(n, rest, 2, 2), ""),
                "drag" => Drag(n, rest),
                "path" => PathCmd(n, rest),
                "key" => new(n, ScriptOp.Key, Array.Empty<float>(), KeyName(n, rest)),
                "type" => rest.Length == 0 ? throw new ScriptParseException(n, "type needs text") : new(n, ScriptOp.Type, Array.Empty<float>(), rest),
                "shot" => rest.Length == 0 ? throw new ScriptParseException(n, "shot needs a file") : new(n, ScriptOp.Shot, Array.Empty<float>(), rest),
                "quit" => new(n, ScriptOp.Quit, NoArgs(n, rest), ""),
                _ => throw new ScriptParseException(n, "unknown command '" + word + "'"),
            });
        }
        return new InputScript(list);
    }

    private static float[] NoArgs(int n, string rest)
        => rest.Length == 0 ? Array.Empty<float>() : throw new ScriptParseException(n, "takes no arguments");

    /// <summary>
    /// Splits on spaces and checks the count and each number. Parsing is culture-invariant and
    /// allows exponents, so "wait 3e9" is valid; the finite check turns away "NaN" and infinities.
    /// With integer set, zero passes but negatives and fractions do not.
    /// </summary>
    private static float[] Nums(int n, string rest, int min, int max, bool integer = false)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max) throw new ScriptParseException(n, "expects " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min + ".." + max) + " numbers");
        var r = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]) || !float.IsFinite(r[i]))
                throw new ScriptParseException(n, "'" + parts[i] + "' is not a number");
            if (integer && (r[i] < 0 || r[i] != MathF.Floor(r[i]))) throw new ScriptParseException(n, "'" + parts[i] + "' is not a whole number of frames");
        }
        // Of the present callers only waitsec gets this far with a single number. Coordinates may
        // be negative, so they are not tested.
        if (!integer && (min == 1 && max == 1) && r[0] < 0) throw new ScriptParseException(n, "negative time");
        return r;
    }

    private static ScriptCommand Drag(int n, string rest)
    {
        var v = Nums(n, rest, 5, 5);
        // At least one step is required because the runner divides by this count.
        if (v[4] < 1 || v[4] != MathF.Floor(v[4])) throw new ScriptParseException(n, "drag needs a whole number of steps >= 1");
        return new(n, ScriptOp.Drag, v, "");
    }

    private static ScriptCommand PathCmd(int n, string rest)
    {
        var v = Nums(n, rest, 2, int.MaxValue);
        // The minimum of two numbers together with this test guarantees one whole point or more.
        if (v.Length % 2 != 0) throw new ScriptParseException(n, "path needs pairs of numbers");
        return new(n, ScriptOp.Path, v, "");
    }

    private static string KeyName(int n, string rest)
    {
        // The name is kept as text and looked up again when the command runs; this check is what
        // lets the runner ignore the result of that lookup.
        if (!TryKey(rest, out _)) throw new ScriptParseException(n, "unknown key '" + rest + "'");
        return rest;
    }

    /// <summary>
    /// Tries single digits, single letters, the aliases and last the KeyCode member names in any
    /// case. On failure key is None, so the name "none" counts as unknown as well.
    /// </summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        // Offsets rely on the digits, and below the letters, being consecutive in KeyCode: "7"
        // gives Alpha0 + 7 and "c" gives A + 2.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) { key = KeyCode.A + (char.ToUpperInvariant(name[0]) - 'A'); return true; }
        string n = name.ToLowerInvariant();
        key = n switch
        {
            "enter" or "return" => KeyCode.Return,
            "tab" => KeyCode.Tab,
            "escape" or "esc" => KeyCode.Escape,
            "backspace" => KeyCode.Backspace,
            "delete" => KeyCode.Delete,
            "space" => KeyCode.Space,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "home" => KeyCode.Home,
            "end" => KeyCode.End,
            "shift" => KeyCode.LeftShift,
            "ctrl" or "control" => KeyCode.LeftControl,
            _ => Enum.TryParse<KeyCode>(name, true, out var k) ? k : KeyCode.None,
        };
        return key != KeyCode.None;
    }
}

/// <summary>
/// Plays a script one frame at a time into a runtime's injected input. Each command is expanded as it runs, one
/// frame's input at a time, so memory stays the same whatever its counts (a wait of three billion frames).
/// </summary>
public sealed class ScriptRunner
{
    private readonly InputScript _script;
    private readonly Runtime _rt;
    /// <summary>
    /// Remaining frames of the command being played; null between commands.
    /// </summary>
    private IEnumerator<Action>? _frames;
    /// <summary>
    /// Index of the next command to start, already past the one being played.
    /// </summary>
    private int _next;

    public ScriptRunner(InputScript script, Runtime rt)
    {
        _script = script;
        _rt = rt;
        // The runner does not reset this, so it still holds after the script has ended.
        rt.SuppressDeviceInput = true;
    }

    /// <summary>
    /// _frames is cleared only by the PrepareFrame call that finds it exhausted, so this turns true
    /// one call after the last input was queued.
    /// </summary>
    public bool Finished => _next >= _script.Commands.Count && _frames == null;
    public bool QuitRequested { get; private set; }
    /// <summary>Unscaled time a waitsec holds until; negative when not waiting.</summary>
    public float WaitUntilTime { get; private set; } = -1;

    /// <summary>Prepares the input of the next frame; false when the script has nothing left.</summary>
    public bool PrepareFrame()
    {
        // Loops until a frame's worth of input or waiting is found, in a fixed order: the running
        // command, then a wait in time, then the next command. For "shot a.png" followed by a
        // click, the first call raises the shot and queues the press, the second queues the
        // release, and the third returns false.
        while (true)
        {
            if (_frames != null)
            {
                if (_frames.MoveNext())
                {
                    // MoveNext only produces the action; this call runs it and queues the input.
                    _frames.Current();
                    return true;
                }
                _frames.Dispose();
                _frames = null;
            }
            if (WaitUntilTime >= 0)
            {
                // Returns true with no input queued, so the caller runs a frame and time moves on.
                // The small tolerance keeps float rounding from costing an extra frame.
                if (_rt.UnscaledTime + 1e-6f < WaitUntilTime) return true;
                WaitUntilTime = -1;
            }
            if (_next >= _script.Commands.Count) return false;
            var c = _script.Commands[_next++];
            // Shots, waits in time and quit take no frame of their own: go on to the next command.
            _frames = Run(c);
            // False here means quit rather than a script that ran out; callers tell them apart by
            // QuitRequested.
            if (QuitRequested) return false;
        }
    }

    /// <summary>
    /// Scales reference units to the device and flips y to a bottom-left origin. On a 1280x720
    /// device, (960, 270) becomes (640, 540).
    /// </summary>
    private Vector2 ToScreen(float x, float y)
        => new(x * _rt.Device.Width / InputScript.ReferenceWidth, (InputScript.ReferenceHeight - y) * _rt.Device.Height / InputScript.ReferenceHeight);

    private void Inject(Action<InputState> a) => _rt.InjectedInput.Enqueue(a);

    /// <summary>
    /// A wait yields this, so the frame is counted though nothing is queued.
    /// </summary>
    private static readonly Action Idle = () => { };

    // Commands that act at once (shots, waits in time, quit) do so here and give no frames.
    private IEnumerator<Action>? Run(ScriptCommand c)
    {
        var v = c.Numbers;
        switch (c.Op)
        {
            case ScriptOp.WaitSec:
                // Measured from when the command starts: at time 2.0, "waitsec 0.5" holds until
                // 2.5. Zero lets the next command start in the same call.
                WaitUntilTime = _rt.UnscaledTime + v[0];
                return null;
            case ScriptOp.Shot:
                // Raised before the next frame runs, so a listener that captures at that point
                // gets the frame already presented.
                ShotRequested?.Invoke(c.Text);
                return null;
            case ScriptOp.Quit:
                QuitRequested = true;
                // Skips whatever commands follow the quit.
                _next = _script.Commands.Count;
                return null;
            default:
                return Frames(c);
        }
    }

    /// <summary>
    /// Each yield is one frame. The body runs lazily, so points are scaled with the device size at
    /// the time they are reached, not when the script was parsed.
    /// </summary>
    private IEnumerator<Action> Frames(ScriptCommand c)
    {
        var v = c.Numbers;
        switch (c.Op)
        {
            case ScriptOp.Wait:
                // Counts in long because a wait may exceed the int range. "wait 0" yields nothing,
                // and PrepareFrame moves straight on to the next command.
                for (long i = 0, n = (long)v[0]; i < n; i++) yield return Idle;
                break;
            case ScriptOp.Move:
            {
                var p = ToScreen(v[0], v[1]);
                yield return () => Inject(s => s.SetMousePosition(p));
                break;
            }
            case ScriptOp.Down: yield return () => Inject(s => s.SetButton(0, true)); break;
            case ScriptOp.Up: yield return () => Inject(s => s.SetButton(0, false)); break;
            case ScriptOp.Click:
            {
                var p = ToScreen(v[0], v[1]);
                // The position is set before the button in the same action, so the press lands on
                // the new point.
                yield return () => Inject(s => { s.SetMousePosition(p); s.SetButton(0, true); });
                yield return () => Inject(s => s.SetButton(0, false));
                break;
            }
            case ScriptOp.Drag:
            {
                var a = ToScreen(v[0], v[1]);
                var b = ToScreen(v[2], v[3]);
                long steps = (long)v[4];
                yield return () => Inject(s => { s.SetMousePosition(a); s.SetButton(0, true); });
                // Starts at 1 because the press was already made at the start point. Four steps
                // give moves at 0.25, 0.5, 0.75 and 1, six frames in all with press and release.
                for (long i = 1; i <= steps; i++)
                {
                    // Declared inside the loop so that each queued action keeps its own point.
                    var p = Vector2.Lerp(a, b, (float)((double)i / steps));
                    yield return () => Inject(s => s.SetMousePosition(p));
                }
                yield return () => Inject(s => s.SetButton(0, false));
                break;
            }
            case ScriptOp.Path:
            {
                for (int i = 0; i < v.Length; i += 2)
                {
                    var p = ToScreen(v[i], v[i + 1]);
                    // Copied for each point, since a lambda reading i would see the value it has
                    // when it runs.
                    bool first = i == 0;
                    yield return () => Inject(s => { s.SetMousePosition(p); if (first) s.SetButton(0, true); });
                }
                // The release has its own frame, so a path of three points takes four.
                yield return () => Inject(s => s.SetButton(0, false));
                break;
            }
            case ScriptOp.Key:
            {
                InputScript.TryKey(c.Text, out var k);
                yield return () => Inject(s => s.SetKey(k, true));
                yield return () => Inject(s => s.SetKey(k, false));
                break;
            }
            case ScriptOp.Type:
                // The whole text arrives in a single frame, not one character per frame.
                yield return () => Inject(s => s.AddText(c.Text));
                break;
        }
    }

    /// <summary>Raised when the script asks for a screenshot of the frame presented last.</summary>
    public event Action<string>? ShotRequested;
}
