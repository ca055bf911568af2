/*
 * Runs tweens and sequences on the host's clock and checks when they start, what they leave behind
 * and which callbacks fire. Values are read after stepping frames, or after a callback has
 * reported the end. The shake and punch tests share one rule: whatever happens on the way, the
 * target ends exactly where it began. The last two tests call the segment and easing calculations
 * directly, without a clock.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Tweening;

public class SequenceAndPathTests : EngineTest
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.3f, 0.1f)]
    public void Insert_append_and_interval_place_tweens_on_one_timeline(float d, float l)
    {
        float cutoff = 0f;
        var cover = new GameObject("cover").transform;
        cover.localScale = Vector3.Zero;
        Vector3? scaleDownStart = null;
        // Created while the cover's scale is still zero. A start value taken at this point would
        // be zero, and the final shrink would have nothing to animate.
        var scaleDown = cover.DOScale(Vector3.Zero, d);
        var seq = Tweens.Sequence()
            .Insert(0f, Tweens.To(() => cutoff, v => cutoff = v, -1f, d).ChangeStartValue(1f))
            .Insert(0.2f, cover.DOScale(Vector3.One, d))
            .AppendInterval(l)
            .Append(scaleDown);
        float done = -1f;
        seq.OnComplete(() => { done = Host.Runtime.UnscaledTime; scaleDownStart = scaleDown.StartValue; });
        // The cover grows until 0.2 + d, the interval adds l, and the appended shrink adds another
        // d. With d and l at 0.5 that is 1.7 seconds.
        Assert.Equal(0.2f + 2 * d + l, seq.Duration, 4);

        // Stops 0.05 seconds before the shrink begins, when both inserted tweens are done and must
        // hold their end values.
        Host.RunSeconds(0.2f + d + l - 0.05f);
        Assert.Equal(-1f, cutoff);
        Assert.Equal(Vector3.One, cover.localScale);
        Host.RunUntil(() => done >= 0);
        Assert.Equal(0.2f + 2 * d + l, done, 2);
        Assert.Equal(Vector3.One, scaleDownStart); // captured when it began, not when the sequence was built
        Assert.Equal(Vector3.Zero, cover.localScale);
    }

    [Fact]
    public void A_nested_tween_with_a_destroyed_target_is_skipped_while_the_sequence_completes()
    {
        var go = new GameObject("copy");
        int nestedDone = 0, seqDone = 0;
        var seq = Tweens.Sequence()
            .Append(go.transform.DOScale(2f, 0.5f).OnComplete(() => nestedDone++))
            .AppendInterval(0.25f)
            .OnComplete(() => seqDone++);
        Host.Frames(5);
        EngineObject.Destroy(go);
        // Sixty frames outlast the 0.75 seconds of the sequence, so it has time to finish although
        // its tween lost its target.
        Host.Frames(60);
        Assert.Equal(0, nestedDone);
        Assert.Equal(1, seqDone);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_with_completion_completes_its_children()
    {
        float a = 0f, b = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f))
            .Append(Tweens.To(() => b, v => b = v, 2f, 1f));
        Assert.True(seq.IsPlaying());
        Host.Frames(3);
        seq.Kill(complete: true);
        // After three frames the second tween has not had its turn, yet it too must be at its end
        // value.
        Assert.Equal((1f, 2f), (a, b));
        Assert.False(seq.IsPlaying());
    }

    [Fact]
    public void Shake_moves_away_and_returns_exactly_to_its_start()
    {
        // A fixed seed makes the random directions, and so the measured distance, repeatable.
        Rng.Seed(7);
        var t = new GameObject("balloon").transform;
        t.localPosition = new Vector3(3, -2, -5);
        float maxDistance = 0f;
        bool done = false;
        t.DOShakePosition(0.3f, 1f, 10, 90f, false, true).OnComplete(() => done = true);
        while (!done)
        {
            Host.Frame();
            maxDistance = MathF.Max(maxDistance, Vector3.Distance(t.localPosition, new Vector3(3, -2, -5)));
        }
        // The lower bound proves that the object moved at all; the upper one is the strength of 1
        // plus a little for rounding.
        Assert.InRange(maxDistance, 0.05f, 1.0001f);
        Assert.Equal(new Vector3(3, -2, -5), t.localPosition);
    }

    [Fact]
    public void Punch_swings_both_ways_and_returns_to_the_rotation_it_began_with()
    {
        var t = new GameObject("star").transform;
        t.localEulerAngles = new Vector3(0, 0, 10);
        var start = t.localRotation;
        float min = float.MaxValue, max = float.MinValue;
        bool done = false;
        t.DOPunchRotation(new Vector3(0, 0, 20), 0.4f, 10, 1f).OnComplete(() => done = true);
        while (!done)
        {
            Host.Frame();
            float z = t.localEulerAngles.Z;
            // Euler angles may be read back as 0 to 360, so 350 is turned into -10. Without this a
            // swing below zero would look like a large positive angle.
            if (z > 180) z -= 360;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        // The swing is around the starting 10 degrees: it must pass 20 on one side and 0 on the
        // other.
        Assert.True(max > 20f && min < 0f, $"range {min}..{max}");
        Assert.Equal(start, t.localRotation);
    }

    [Theory]
    [InlineData(10, 0.3f, 3)]
    [InlineData(10, 0.1f, 2)]
    [InlineData(10, 0.4f, 4)]
    public void Shake_segments_follow_vibrato_and_duration(int vibrato, float duration, int segments)
    {
        // Vibrato times duration gives the count, with at least two: 10 * 0.3 is 3, while 10 * 0.1
        // would be 1 and becomes 2.
        Assert.Equal(segments, PathTweener.Segments(duration, vibrato));
        var pts = PathTweener.ShakeOffsets(duration, Vector3.One, vibrato, 90f, fadeOut: true);
        Assert.Equal(Vector3.Zero, pts[0]);
        Assert.Equal(Vector3.Zero, pts[^1]);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Both ends are compared without tolerance, so a new ease has to return exactly 0 and
            // 1 there.
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
        }
        // OutQuad at one half is 1 - 0.5 * 0.5 = 0.75. The Back eases must leave the 0 to 1 range
        // in between, so the result cannot be clamped.
        Assert.Equal(0.75f, EaseCurves.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
    }
}
