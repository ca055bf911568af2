using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// The engine without a window for tests: fixed frame step, injected pointer and keys, recorded draw lists.
/// Pointer coordinates are in screen pixels with the origin at the top-left, like the input scripts.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1920, int height = 1080, RuntimeOptions? options = null)
    {
        Device = new NullDevice(width, height);
        Runtime = new Runtime(Device, options);
    }

    public Runtime Runtime { get; }
    public NullDevice Device { get; }
    public float Step { get; set; } = 1f / 60f;
    public Vector2 Pointer { get; private set; }

    public void Frame() => Runtime.Frame(Step);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until the given seconds of real (unscaled) time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Runtime.UnscaledTime + seconds - 1e-5f;
        while (Runtime.UnscaledTime < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it never did within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    private Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Device.Height - topLeft.Y);

    public void Move(float x, float y)
    {
        Pointer = new Vector2(x, y);
        var p = ToScreen(Pointer);
        Runtime.InjectedInput.Enqueue(s => s.SetMousePosition(p));
    }

    public void Down() => Runtime.InjectedInput.Enqueue(s => s.SetButton(0, true));
    public void Up() => Runtime.InjectedInput.Enqueue(s => s.SetButton(0, false));

    /// <summary>Press at a point for one frame, release in the next.</summary>
    public void Click(float x, float y)
    {
        Move(x, y); Down(); Frame();
        Up(); Frame();
    }

    /// <summary>Press at the first point, one point per frame, release after the last.</summary>
    public void DragPath(IEnumerable<Vector2> points)
    {
        bool first = true;
        foreach (var p in points)
        {
            Move(p.X, p.Y);
            if (first) { Down(); first = false; }
            Frame();
        }
        Up(); Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= steps; i++) pts.Add(Vector2.Lerp(from, to, (float)i / steps));
        DragPath(pts);
    }

    public void Key(KeyCode k)
    {
        Runtime.InjectedInput.Enqueue(s => s.SetKey(k, true)); Frame();
        Runtime.InjectedInput.Enqueue(s => s.SetKey(k, false)); Frame();
    }

    public void Type(string text)
    {
        Runtime.InjectedInput.Enqueue(s => s.AddText(text)); Frame();
    }

    /// <summary>Shuts the world down (quit, disable and destroy callbacks run, so statics clear) and releases it.</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
    }
}
