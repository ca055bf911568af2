namespace LetterTrail.Engine;

/// <summary>
/// Tweens placed on one timeline. A nested tween begins (and captures its start) when the timeline reaches
/// its insert time; one whose target has gone skips its writes while the sequence keeps its clock.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double start, Tween tween)> _items = new();

    internal Sequence() : base(0f) { ease = Ease.Linear; }

    public Sequence Append(Tween t) => Insert(Duration, t);

    public Sequence Insert(float atPosition, Tween t)
    {
        if (t == this || t.Owner != null) { Log.Warning("a tween can be nested in one sequence only"); return this; }
        t.Owner = this;
        TweenManager.Current.Remove(t);
        double at = Math.Max(0, atPosition);
        _items.Add((at, t));
        Duration = (float)Math.Max(Duration, at + t.Duration);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        Duration += MathF.Max(0f, interval);
        return this;
    }

    protected override void Apply(double time, float eased)
    {
        double local = eased >= 1f && time >= Duration ? Duration : eased * (double)Duration;
        for (int i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            if (local + 1e-6 >= start) tween.GoTo(local - start);
        }
    }

    internal void KillChildren()
    {
        foreach (var (_, t) in _items) t.Kill();
    }
}
