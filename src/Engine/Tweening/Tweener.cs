namespace LetterTrail.Engine;

/// <summary>Tweens one value between a getter and a setter; the start is read when the tween begins.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private bool _hasStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    public T EndValue { get; }
    public T StartValue => _start;

    /// <summary>Fixes the start value and writes it at once, so nothing shows a stale value before the first update.</summary>
    public Tweener<T> ChangeStartValue(T start)
    {
        _start = start;
        _hasStart = true;
        _setter(start);
        return this;
    }

    protected override void OnBegin()
    {
        if (!_hasStart) _start = _getter();
    }

    protected override void Apply(double time, float eased) => _setter(eased >= 1f && time >= Duration ? EndValue : _lerp(_start, EndValue, eased));
}
