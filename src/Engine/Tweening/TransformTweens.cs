/*
 * Each shortcut builds a tween from closures that read and write one property, then sets the
 * transform or material as its target, which is also the key Tweens.Kill and Tweens.IsTweening
 * match. Constructing the tween registers it with the current TweenManager, so no start call is
 * needed. The getter runs when the tween first advances, not when the shortcut is called, so a
 * tween nested in a Sequence starts from the value its predecessors left. Moves, scales, turns and
 * material changes go through Tweens.To; shakes and punches use PathTweener.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>Shortcuts for tweening transforms and materials; the transform is the target, so its destruction ends them.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads the position and replaces X alone, so tweens on the other axes can run at
    /// the same time.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration)
        => Tweens.To(() => t.position.X, v => t.position = t.position with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration)
        => Tweens.To(() => t.position.Y, v => t.position = t.position with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveZ(this Transform t, float end, float duration)
        => Tweens.To(() => t.position.Z, v => t.position = t.position with { Z = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration)
        => Tweens.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration)
        => Tweens.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float end, float duration)
        => Tweens.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Uniform scale: an end of 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>Rotates through Euler angles (degrees), so turns past 180 degrees keep their direction.</summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endEuler, float duration)
        => Tweens.To(() => t.eulerAngles, v => t.rotation = EulerMath.FromEuler(v), endEuler, duration).SetTarget(t);

    /// <summary>
    /// The three angles are interpolated as plain numbers, not along the shortest arc: a start read
    /// as 350 with an end of 10 turns back through 340 degrees.
    /// </summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endEuler, float duration)
        => Tweens.To(() => t.localEulerAngles, v => t.localRotation = EulerMath.FromEuler(v), endEuler, duration).SetTarget(t);

    /// <summary>Shakes the local position and returns to it; randomness in degrees.</summary>
    public static PathTweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Every step writes the captured start plus an offset, so other changes to the local position
    /// are overwritten while the shake runs. Vibrato counts segments per second, with at least two
    /// in total: 10 over 0.5 seconds gives 5.
    /// </summary>
    public static PathTweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => new PathTweener(duration, () => t.localPosition, (start, offset) => t.localPosition = start + offset,
            () => PathTweener.ShakeOffsets(duration, strength, vibrato, randomness, fadeOut), snapping).SetTarget(t);

    /// <summary>Punches the local rotation by Euler degrees and springs back to the rotation it had when it began.</summary>
    public static PathTweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Shared by both closures below; the getter replaces the identity with the real rotation
        // when the tween begins.
        var start = Quaternion.Identity;
        // The path's own start stays zero because the rotation is kept in the captured variable. A
        // zero offset writes that rotation back unchanged, so the end is exact. With vibrato 10,
        // 0.5 seconds and elasticity 1, the swings are 1, -0.75, 0.5 and -0.25 times the punch.
        return new PathTweener(duration, () => { start = t.localRotation; return Vector3.Zero; },
            (_, offset) => t.localRotation = offset == Vector3.Zero ? start : EulerMath.FromEuler(offset) * start,
            () => PathTweener.PunchOffsets(duration, punch, vibrato, elasticity), snapping: false).SetTarget(t);
    }

    public static Tweener<float> DOFloat(this Material m, float end, string property, float duration)
        => Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);

    /// <summary>
    /// All four channels are interpolated, alpha included.
    /// </summary>
    public static Tweener<Color> DOColor(this Material m, Color end, string property, float duration)
        => Tweens.To(() => m.GetColor(property), v => m.SetColor(property, v), end, duration).SetTarget(m);
}
