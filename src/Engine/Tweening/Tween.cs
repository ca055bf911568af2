namespace LetterTrail.Engine;

/// <summary>
/// A timed change owned by no scene object. It completes on the first update whose elapsed time reaches
/// its duration, with the end value written exactly before the completion callback runs.
/// </summary>
public abstract class Tween
{
    // Float sums of frame steps land a hair below the duration; this keeps the completion on its frame.
    private const double Tolerance = 1e-6;

    private Action? _onComplete;
    private double _elapsed;
    private bool _started;
    private bool _paused;

    internal readonly long CreatedFrame;
    internal readonly bool CreatedInFrame;
    internal Sequence? Owner;

    protected Tween(float duration)
    {
        var manager = TweenManager.Current;
        Duration = MathF.Max(0f, duration);
        ease = manager.DefaultEase;
        isIndependentUpdate = manager.DefaultTimeScaleIndependent;
        var rt = Runtime.Current;
        CreatedFrame = rt.FrameCount;
        CreatedInFrame = rt.InFrame;
        manager.Add(this);
    }

    public float Duration { get; protected set; }
    public object? id { get; set; }
    public object? target { get; set; }
    public Ease ease { get; set; }
    public bool isIndependentUpdate { get; set; }
    public float Elapsed => (float)_elapsed;
    public bool IsComplete { get; private set; }
    internal bool Killed { get; private set; }

    public bool IsActive() => !Killed;
    public bool IsPlaying() => !Killed && !_paused && !IsComplete;

    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween Play() { _paused = false; return this; }
    public Tween Pause() { _paused = true; return this; }

    /// <summary>Ends the tween; with complete, the end value is written and the completion runs first.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !TargetGone) GoTo(Duration);
        Killed = true;
    }

    public void Complete() => Kill(complete: true);

    internal bool TargetGone => target is EngineObject o && !o.IsAlive();

    internal void Advance(double dt)
    {
        if (Killed || _paused) return;
        GoTo(_elapsed + dt);
    }

    /// <summary>Moves to a time on the tween's own clock; a destroyed target ends it silently.</summary>
    internal void GoTo(double time)
    {
        if (Killed || IsComplete) return;
        if (TargetGone) { Killed = true; return; }
        try
        {
            if (!_started) { _started = true; OnBegin(); }
            if (time + Tolerance >= Duration)
            {
                _elapsed = Duration;
                Apply(Duration, 1f);
            }
            else
            {
                _elapsed = Math.Max(0, time);
                Apply(_elapsed, Duration <= 0 ? 1f : EaseCurves.Evaluate(ease, (float)(_elapsed / Duration)));
                return;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween update failed");
            Killed = true;
            return;
        }
        IsComplete = true;
        Killed = true;
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception ex) { Log.Exception(ex, "tween completion callback failed"); }
    }

    /// <summary>Runs once, at the first update: start values are captured here, not at creation.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Writes the value for a clock time and its eased progress (exactly 1 at the end).</summary>
    protected abstract void Apply(double time, float eased);
}

/// <summary>Fluent settings shared by every kind of tween.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease == Ease.Unset ? TweenManager.Current.DefaultEase : ease; return t; }
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween { t.isIndependentUpdate = isIndependentUpdate; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { ((Tween)t).OnComplete(callback); return t; }
}
