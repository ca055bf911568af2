using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>Entry points of the tweening library and its library-wide defaults.</summary>
public static class Tweens
{
    public static Ease defaultEaseType
    {
        get => TweenManager.Current.DefaultEase;
        set => TweenManager.Current.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>True makes new tweens advance in real time unless they say otherwise.</summary>
    public static bool defaultTimeScaleIndependent
    {
        get => TweenManager.Current.DefaultTimeScaleIndependent;
        set => TweenManager.Current.DefaultTimeScaleIndependent = value;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new(getter, setter, endValue, duration, TweenLerp.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new(getter, setter, endValue, duration, TweenLerp.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new(getter, setter, endValue, duration, TweenLerp.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new(getter, setter, endValue, duration, TweenLerp.Color);

    /// <summary>Tweens only the alpha of a colour, keeping its other channels as they are at each step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
        => new(() => getter().a, a => setter(getter() with { a = a }), endAlpha, duration, TweenLerp.Float);

    public static Sequence Sequence() => new();

    public static int Kill(object idOrTarget, bool complete = false) => TweenManager.Current.Kill(idOrTarget, complete);
    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);
    public static bool IsTweening(object idOrTarget) => TweenManager.Current.IsTweening(idOrTarget);

    /// <summary>A call after a delay, owned by no object: it survives scene changes and is killed by id.</summary>
    public static LetterTrail.Engine.DelayedCall DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
        => new LetterTrail.Engine.DelayedCall(delay, callback) { isIndependentUpdate = ignoreTimeScale };
}

internal static class TweenLerp
{
    // Unclamped: back and elastic eases overshoot on purpose.
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color =
        (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
