namespace LetterTrail.Engine;

/// <summary>A callback after a delay; its completion is the call.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action callback) : base(delay)
    {
        ease = Ease.Linear;
        OnComplete(callback);
    }

    protected override void Apply(double time, float eased) { }
}
