using System.Diagnostics;

namespace LetterTrail.Engine;

/// <summary>
/// Runs the game on a device until the window closes, the frame budget is spent, the script quits or the game
/// asks to quit. The same loop serves the window and the headless host.
/// </summary>
public sealed class GameLoop
{
    private readonly Runtime _rt;
    private readonly HostOptions _options;
    private readonly ScriptRunner? _script;
    private readonly List<string> _shots = new();

    public GameLoop(Runtime rt, HostOptions options, InputScript? script)
    {
        _rt = rt;
        _options = options;
        if (script != null)
        {
            _script = new ScriptRunner(script, rt);
            _script.ShotRequested += p => _shots.Add(p);
        }
    }

    /// <summary>Fixed step for the headless device; the window uses the real clock.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    public int FramesRun { get; private set; }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (_rt.Device.CloseRequested || _rt.QuitRequested) break;
            if (_options.Frames is int max && FramesRun >= max) break;
            if (_script != null && !_script.PrepareFrame())
            {
                if (_script.QuitRequested || _options.Frames == null) { TakeShots(); break; }
            }
            TakeShots();
            float dt;
            if (_rt.Device.IsHeadless) dt = FixedStep;
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
                if (FramesRun == 0) dt = FixedStep;
            }
            _rt.Frame(dt);
            FramesRun++;
            if (FramesRun == 1) LogFirstFrame();
            if (_script is { QuitRequested: true }) { TakeShots(); break; }
        }
        TakeShots();
        if (_options.Screenshot != null) Shot(_options.Screenshot);
        return 0;
    }

    // The start-up benchmark reads this line; it counts from the process start, so the runtime's own start is in it.
    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        Log.Info("First frame presented after {0} ms", ((long)(DateTime.Now - self.StartTime).TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void TakeShots()
    {
        if (_shots.Count == 0) return;
        foreach (var p in _shots) Shot(p);
        _shots.Clear();
    }

    private void Shot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!_rt.Device.SaveScreenshot(path)) Log.Error("Screenshot {0} could not be saved", path);
            else Log.Info("Screenshot saved to {0}", path);
        }
        catch (Exception ex) { Log.Error("Screenshot {0} could not be saved: {1}", path, ex.Message); }
    }
}
