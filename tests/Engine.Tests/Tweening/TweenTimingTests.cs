/*
 * Pins down when tweens and delayed calls advance, finish and end, measured in simulated frames of
 * 1/60 s. The tests create tweens through Tweens, step the host by hand, and then check local
 * variables that the setters and callbacks write to. Because the tests step the frames themselves,
 * the counts are exact: 0.5 s is 30 frames. Kills, scene loads and time scale changes between
 * steps show which tweens stay active.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Tweening;

public class TweenTimingTests : EngineTest
{
    /// <summary>
    /// Returns the 1-based number of the frame after which done first holds, or -1 when max frames
    /// pass without it, so a tween that stays unfinished fails the equality check instead of
    /// looping forever.
    /// </summary>
    private int FramesUntil(Func<bool> done, int max = 400)
    {
        for (int i = 1; i <= max; i++) { Host.Frame(); if (done()) return i; }
        return -1;
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.25f, 15)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void Completes_on_the_first_frame_that_reaches_the_duration_with_the_exact_end_value(float duration, int frame)
    {
        float value = 3f;
        var seen = new List<float>();
        bool completed = false;
        // InOutBack overshoots its range, so the exact -7.3 shows that the last step writes the
        // end value itself and not a rounded eased one. The callback reads value, which shows the
        // setter runs before OnComplete, and the one-entry list shows a single call.
        Tweens.To(() => value, v => value = v, -7.3f, duration).SetEase(Ease.InOutBack)
            .OnComplete(() => { completed = true; seen.Add(value); });
        Assert.Equal(frame, FramesUntil(() => completed));
        Assert.Equal(-7.3f, value);
        Assert.Equal(new[] { -7.3f }, seen);
    }

    [Fact]
    public void Delayed_call_fires_once_on_the_frame_its_delay_is_reached()
    {
        int calls = 0;
        Tweens.DelayedCall(1f, () => calls++);
        Host.Frames(59);
        Assert.Equal(0, calls);
        Host.Frame();
        Assert.Equal(1, calls);
        Host.Frames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        Host.Runtime.TimeScale = 0f;
        float scaled = 0f, real = 0f;
        bool call = false;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweens.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(true);
        Tweens.DelayedCall(0.5f, () => call = true, ignoreTimeScale: true);
        Host.Frames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        Assert.True(call);
    }

    [Fact]
    public void Library_defaults_apply_to_tweens_created_afterwards()
    {
        var a = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(Ease.OutQuad, a.ease);
        Assert.False(a.isIndependentUpdate);
        Tweens.defaultEaseType = Ease.Linear;
        Tweens.defaultTimeScaleIndependent = true;
        var b = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(Ease.Linear, b.ease);
        Assert.True(b.isIndependentUpdate);
        // Defaults are taken when a tween is created, so the earlier one keeps OutQuad after the
        // library default changes.
        Assert.Equal(Ease.OutQuad, a.ease);
    }

    [Fact]
    public void Start_value_is_captured_when_the_tween_begins_unless_given()
    {
        float x = 0f, cutoff = 0f;
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        x = 5f; // changed after creation, before the first update
        Tweens.To(() => cutoff, v => cutoff = v, -1f, 1f).ChangeStartValue(1f);
        Assert.Equal(1f, cutoff); // written at creation
        // This is half of the 1 s tween. It runs from the 5 read when it begins to 10, so linear
        // easing gives 5 + 0.5 * 5 = 7.5.
        Host.Frames(30);
        Assert.Equal(5f, t.StartValue);
        Assert.Equal(7.5f, x, 3);
    }

    [Fact]
    public void Kill_with_and_without_completion()
    {
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0;
        var ta = Tweens.To(() => a, v => a = v, 1f, 1f).OnComplete(() => aDone++);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetId("B").OnComplete(() => bDone++);
        Host.Frames(10);
        float aAtKill = a;
        ta.Kill();
        // Killing with completion puts b at its end value and runs its callback at once, without
        // waiting for a frame; the plain Kill above leaves a where it stood.
        Assert.Equal(1, Tweens.Kill("B", complete: true));
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
        Host.Frames(60);
        Assert.Equal(aAtKill, a);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);
        Assert.False(ta.IsActive());
    }

    [Fact]
    public void Kill_by_target_and_kill_all_reach_delayed_calls()
    {
        var go = new GameObject("balloon");
        go.transform.DOScale(0f, 1f);
        go.transform.DOMove(new Vector3(1, 2, 3), 1f);
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++).SetId("MyUniqueTweenId");
        var other = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        // Both DO calls have the transform as their target, so one Kill ends both. The delayed
        // call and the plain tween remain, which makes the 2 that KillAll returns.
        Assert.Equal(2, Tweens.Kill(go.transform));
        Assert.True(Tweens.IsTweening("MyUniqueTweenId"));
        Assert.Equal(2, Tweens.KillAll());
        Host.Frames(60);
        Assert.Equal(0, calls);
        Assert.False(other.IsActive());
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void A_callback_may_kill_its_own_tween_and_others()
    {
        int timeouts = 0, hides = 0;
        float other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 2f).SetId("other");
        Tweens.DelayedCall(0.5f, () =>
        {
            timeouts++;
            Tweens.Kill("MyUniqueTweenId");
            Tweens.Kill("other");
            Tweens.DelayedCall(1f, () => hides++);
        }).SetId("MyUniqueTweenId");
        Host.Frames(30);
        Assert.Equal(1, timeouts);
        float frozen = other;
        // The call created inside the callback at frame 30 needs 60 frames of its own, so hides
        // reaches 1 at frame 90.
        Host.Frames(60);
        Assert.Equal(1, timeouts);
        Assert.Equal(1, hides);
        Assert.Equal(frozen, other);
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_ends_silently()
    {
        var go = new GameObject("gone");
        int done = 0;
        go.transform.DOLocalMoveX(5f, 0.5f).OnComplete(() => done++);
        Host.Frames(5);
        EngineObject.Destroy(go);
        Host.Frames(60);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Tweens_survive_scene_changes()
    {
        SceneManager.Register("Other", _ => new GameObject("x"));
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        Host.Runtime.LoadSceneNow("Other");
        Host.Frames(31);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_created_in_a_callback_first_advances_in_the_next_frame()
    {
        float x = 0f;
        Tweens.DelayedCall(0.1f, () => Tweens.To(() => x, v => x = v, 1f, 1f / 60f));
        // 0.1 s is 6 frames. The new tween lasts a single frame, so if it advanced in the frame
        // that created it, x would already be 1 here.
        Host.Frames(6);
        Assert.Equal(0f, x);
        Host.Frame();
        Assert.Equal(1f, x);
    }
}
