using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Tracing;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>The four tracing rows of the per-mode settings table.</summary>
public enum TracingMode { Learn, Easy, Medium, Hard }

/// <summary>
/// A headless lesson stand-in: a canvas with a 600 x 600 tracing area, the tracer rig, one letter template
/// loaded into the area with a mode's settings, every tracer event recorded by name, and pointer helpers
/// in the letter's local units.
/// </summary>
public sealed class TracingTestScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly CurveTracer Tracer;
    public readonly RectTransform Area;
    public readonly List<string> Events = new();
    public readonly List<float> TimeUpdates = new();
    public readonly List<float> Accuracies = new();
    public RectTransform? Letter;
    private readonly string _folder;

    public TracingTestScene()
    {
        _folder = RepositoryContent.NewGameFolder("lt-tracing");
        Logs = Log.Capture();
        Host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("Lesson");
        Area = UiFactory.Rect("TracingArea", canvas.transform);
        Area.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f));
        Tracer = TracerRig.Build();
        Record();
        Host.Frame();
    }

    private void Record()
    {
        Tracer.onCurveComplete.AddListener(() => Events.Add("onCurveComplete"));
        Tracer.onLetterComplete.AddListener(() => Events.Add("onLetterComplete"));
        Tracer.OnLetterCompleteWithoutDelay.AddListener(() => Events.Add("OnLetterCompleteWithoutDelay"));
        Tracer.OnFirstSegmentPlaceOnCurve.AddListener(i => Events.Add("OnFirstSegmentPlaceOnCurve " + i));
        Tracer.onAccuracyCalculated.AddListener(a => { Events.Add("onAccuracyCalculated"); Accuracies.Add(a); });
        Tracer.onLetterReadyToTrace.AddListener(() => Events.Add("onLetterReadyToTrace"));
        Tracer.onTimeUpdate.AddListener(t => TimeUpdates.Add(t));
        Tracer.onTimerExpired.AddListener(() => Events.Add("onTimerExpired"));
        Tracer.OnAccuracyNotFulfiled.AddListener(() => Events.Add("OnAccuracyNotFulfiled"));
    }

    /// <summary>The settings row of a mode, as the letter catalogue applies it before each load.</summary>
    public void Apply(TracingMode mode)
    {
        var t = Tracer;
        t.drawOnlyOnModel = mode is TracingMode.Learn or TracingMode.Easy;
        t.allowStopBetweenPoints = t.drawOnlyOnModel;
        if (mode == TracingMode.Medium) t.requiredAccuracy = 50f;
        if (mode == TracingMode.Hard) t.requiredAccuracy = 70f;
        t.isTimerMode = mode == TracingMode.Hard;
        t.hideTracingAnimationOnComplete = !t.drawOnlyOnModel;
        t.isShowGuideline = t.drawOnlyOnModel;
        t.ShowTracingAnimation = mode != TracingMode.Easy;
        t.isShowHandAnimation = mode == TracingMode.Learn;
    }

    /// <summary>Builds the letter template into the area, applies the mode and starts the tracer.</summary>
    /// <param name="adjust">Changes to the settings after the mode's row, before the tracer starts.</param>
    public void Load(BezierCurveData shape, TracingMode mode, float timeLimit = 20f, Action<CurveTracer>? adjust = null)
    {
        var template = LetterTemplates.Build("Letter_test", shape, null);
        LoadInstance(EngineObject.Instantiate(template, Area), mode, timeLimit, adjust);
    }

    public void LoadInstance(GameObject instance, TracingMode mode, float timeLimit, Action<CurveTracer>? adjust = null)
    {
        Apply(mode);
        adjust?.Invoke(Tracer);
        Letter = (RectTransform)instance.transform;
        var shape = instance.GetComponent<TangentBezierCurveE>()!.CurveData!;
        Tracer.InitializeTracing(shape, Letter, timeLimit);
    }

    /// <summary>Runs frames until the stroke animation has ended and tracing accepts input.</summary>
    public void WaitUntilTracing() => Assert.True(Host.RunUntil(() => Tracer.isTracing, 2000), "tracing never started");

    public Vector2 ScreenOf(Vector3 local)
    {
        var world = Letter!.TransformPoint(local);
        return new Vector2(world.X, Host.Device.Height - world.Y);
    }

    public void MoveTo(Vector3 local) { var p = ScreenOf(local); Host.Move(p.X, p.Y); }
    public void Press(Vector3 local) { MoveTo(local); Host.Down(); Host.Frame(); }
    public void Hold(Vector3 local) { MoveTo(local); Host.Frame(); }
    public void Release() { Host.Up(); Host.Frame(); }

    /// <summary>Press at the first point, one point per frame while held, then release.</summary>
    public void Trace(IReadOnlyList<Vector3> path, bool release = true)
    {
        Press(path[0]);
        for (int i = 1; i < path.Count; i++) Hold(path[i]);
        if (release) Release();
    }

    /// <summary>Live segment objects under a stroke's container (destroyed ones are gone after their frame).</summary>
    public int SegmentsUnder(int curveIndex)
    {
        var container = Letter!.Find("Curve" + curveIndex);
        if (container == null) return 0;
        int n = 0;
        for (int i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i).gameObject;
            if (child.IsAlive() && child.Name.StartsWith("Segment", StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        DataPaths.Override = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
