/*
 * Tests when coroutines and named invokes run, counted in whole frames. Mark notes the frame
 * number at its start and after each wait, so a test can start it, advance the host and compare
 * frame numbers. Steps are multiples of 0.125, which floats hold exactly, so sums such as 0.25
 * land on the mark without rounding. Other tests follow a list of strings or counters to check the
 * order within a frame.
 */
using System.Collections;
using LetterTrail.Engine;

namespace LetterTrail.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// An empty behaviour, since a coroutine needs an owner whose active state and lifetime it
    /// follows.
    /// </summary>
    private sealed class Host_ : Behaviour { }

    private Host_ Owner() => new GameObject("R").AddComponent<Host_>();

    /// <summary>
    /// With n repeats the list ends with n + 1 entries if each wait finishes. A shorter list shows
    /// that the routine is still waiting or was stopped.
    /// </summary>
    private static IEnumerator Mark(List<long> frames, object? wait, int repeats = 1)
    {
        frames.Add(Time.frameCount);
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var frames = new List<long>();
        Owner().StartCoroutine(Mark(frames, null));
        Assert.Single(frames);
    }

    [Theory]
    // (step, seconds, time scale, frames after the start call at which it resumes)
    [InlineData(0.125f, 0.0f, 1f, 1)]   // zero waits one frame, never the same one
    [InlineData(0.125f, 0.3f, 1f, 3)]   // 0.125, 0.25, 0.375 -> third frame
    [InlineData(0.125f, 0.25f, 1f, 2)]  // reaching exactly counts
    [InlineData(0.125f, 0.25f, 0.5f, 4)] // half speed
    public void Scaled_wait_resumes_on_the_first_later_frame_that_reaches_it(float step, float seconds, float scale, int expected)
    {
        Host.Step = step;
        Time.timeScale = scale;
        Host.Frame(); // time is no longer zero when the wait begins
        var frames = new List<long>();
        Owner().StartCoroutine(Mark(frames, new WaitForSeconds(seconds)));
        // The first entry was written inside StartCoroutine, so it holds the frame number at which
        // the wait began.
        long startFrame = frames[0];
        Host.Frames(10);
        Assert.Equal(startFrame + expected, frames[1]);
    }

    [Fact]
    public void Real_time_waits_ignore_time_scale_zero_and_scaled_waits_never_fire()
    {
        Host.Step = 0.125f;
        Time.timeScale = 0f;
        var real = new List<long>();
        var scaled = new List<long>();
        var o = Owner();
        o.StartCoroutine(Mark(real, new WaitForSecondsRealtime(0.5f)));
        o.StartCoroutine(Mark(scaled, new WaitForSeconds(0.1f)));
        Host.Frames(20);
        // The start and one resume. With steps of 0.125 the half second of real time is reached
        // after four frames, while the scaled clock stands still and its routine keeps only its
        // first entry.
        Assert.Equal(2, real.Count);
        Assert.Equal(4, real[1] - real[0]);
        Assert.Single(scaled);
    }

    [Fact]
    public void Routines_end_silently_with_deactivation_and_destruction_and_do_not_restart()
    {
        var frames = new List<long>();
        var o = Owner();
        o.StartCoroutine(Mark(frames, null, repeats: 100));
        Host.Frame();
        o.gameObject.SetActive(false);
        Host.Frames(3);
        o.gameObject.SetActive(true);
        Host.Frames(3);
        // One entry from the start call and one from the single frame before deactivation.
        // Activating the object again does not revive the routine, although it had 98 or more
        // waits left.
        Assert.Equal(2, frames.Count);

        var inactive = Owner();
        inactive.gameObject.SetActive(false);
        // Starting on an inactive object does not throw. It returns a handle that is not running,
        // the body never gets its first step, so the count stays at 2, and a message is logged.
        var co = inactive.StartCoroutine(Mark(frames, null));
        Assert.False(co.IsRunning);
        Assert.Equal(2, frames.Count);
        Assert.Contains(Logs.Entries, e => e.Message.Contains("inactive"));
    }

    [Fact]
    public void Until_while_nested_and_end_of_frame_waits()
    {
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("after-inner");
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof");
        }
        var o = Owner();
        o.StartCoroutine(Outer());
        Host.Frames(3);
        Assert.Empty(log);
        flag = true;
        Host.Frame();
        // When the condition holds, Outer resumes and starts Inner in the same frame. Inner then
        // stops at its own one-frame wait.
        Assert.Equal(new[] { "until", "inner" }, log);
        Host.Frame();
        // One frame finishes the rest: Inner ends, Outer goes on without losing a frame, and its
        // end-of-frame wait is met at the end of this same frame.
        Assert.Equal(new[] { "until", "inner", "inner-done", "after-inner", "eof" }, log);
    }

    [Fact]
    public void End_of_frame_runs_after_the_deferred_destroys()
    {
        var victim = new GameObject("V");
        bool aliveAtEnd = true;
        // Destroy is called in the first step, inside StartCoroutine, and the routine resumes at
        // the end of the next frame. Finding the victim dead there shows that destruction comes
        // before end-of-frame waits.
        IEnumerator R() { EngineObject.Destroy(victim); yield return WaitForEndOfFrame.Instance; aliveAtEnd = victim.IsAlive(); }
        Owner().StartCoroutine(R());
        Host.Frame();
        Assert.False(aliveAtEnd);
    }

    [Fact]
    public void Invoke_by_name_repeats_and_cancels()
    {
        Host.Step = 0.125f;
        var c = new GameObject("I").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.25f);
        c.InvokeRepeating(nameof(Counter.Tock), 0.125f, 0.25f);
        Host.Frames(6); // t = 0.75
        Assert.Equal(1, c.Ticks);
        Assert.Equal(3, c.Tocks); // 0.125, 0.375, 0.625
        // The next Tock would be due at 0.875. The six further frames run to 1.5, so an
        // uncancelled repeat would have raised the count.
        c.CancelInvoke();
        Host.Frames(6);
        Assert.Equal(3, c.Tocks);
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks, Tocks;
        public void Tick() => Ticks++;
        public void Tock() => Tocks++;
    }
}
