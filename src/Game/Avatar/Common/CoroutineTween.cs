using System.Collections;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Avatar.Common;

/// <summary>
/// Per-frame tweens of a world position, a local scale and an image colour. The blend factor is not
/// clamped, so a tween without a curve can pass its target by one frame before it lands exactly.
/// </summary>
public static class CoroutineTween
{
    public static IEnumerator LerpPosition(Transform elementToLerp, Vector3 finalValue, float duration, AnimationCurve? animationCurve)
        => Lerp(elementToLerp, finalValue, duration, animationCurve, t => t.position, (t, v) => t.position = v, Vector3.Lerp);

    public static IEnumerator LerpScale(Transform elementToLerp, Vector3 finalValue, float duration, AnimationCurve? animationCurve)
        => Lerp(elementToLerp, finalValue, duration, animationCurve, t => t.localScale, (t, v) => t.localScale = v, Vector3.Lerp);

    public static IEnumerator LerpColor(Graphic elementToLerp, Color finalValue, float duration, AnimationCurve? animationCurve)
        => Lerp(elementToLerp, finalValue, duration, animationCurve, g => g.color, (g, v) => g.color = v, Unclamped);

    private static Color Unclamped(Color a, Color b, float f)
        => new(a.r + (b.r - a.r) * f, a.g + (b.g - a.g) * f, a.b + (b.b - a.b) * f, a.a + (b.a - a.a) * f);

    private static IEnumerator Lerp<TTarget, TValue>(TTarget target, TValue finalValue, float duration, AnimationCurve? curve,
        Func<TTarget, TValue> read, Action<TTarget, TValue> write, Func<TValue, TValue, float, TValue> blend)
        where TTarget : EngineObject
    {
        if (duration <= 0f)
        {
            if (target.Alive()) write(target, finalValue);
            yield break;
        }
        float t = 0f;
        var start = read(target);
        while (t < duration)
        {
            t += Time.deltaTime;
            float f = curve?.Evaluate(t / duration) ?? t / duration;
            if (!target.Alive()) yield break;
            write(target, blend(start, finalValue, f));
            yield return null;
        }
        if (target.Alive()) write(target, finalValue);
    }
}

/// <summary>Moves an object to another one's position; a new call takes over from where it is.</summary>
public sealed class ChangeObjectPosition : Behaviour
{
    public Transform? objectToChange;
    public float duration = 0.5f;
    public AnimationCurve? scaleCurve;
    private Coroutine? _lerpCoroutine;

    public void ChangePosition(Transform targetTransform)
    {
        if (_lerpCoroutine != null) StopCoroutine(_lerpCoroutine);
        if (objectToChange == null) { Log.Error("ChangeObjectPosition on '{0}' has no object to move", Name); return; }
        _lerpCoroutine = StartCoroutine(CoroutineTween.LerpPosition(objectToChange, targetTransform.position, duration, scaleCurve));
    }
}
