/*
 * Checks small helpers that depend on the frame loop: delayed actions, named timers, clearing
 * child objects and the frame rate label. Each test opens its own OverlayWorld, steps simulated
 * frames through it and disposes it on leaving the method. Expected moments are measured with the
 * world's clock, which keeps running at full speed when Time.timeScale is changed.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class HelperTests
{
    /// <summary>
    /// A delayed action needs a Behaviour to run on; TimerHook serves here only as one that can be
    /// added to a new object.
    /// </summary>
    private static Behaviour Owner(string name = "Owner") => new GameObject(name).AddComponent<FunctionTimer.TimerHook>();

    [Fact]
    public void Delayed_action_waits_in_scaled_time_and_dies_with_its_owner()
    {
        using var w = new OverlayWorld();
        Time.timeScale = 0.5f;
        // The -1 marks an action that never ran, and it fails the range check below.
        float start = w.Now, ranAt = -1;
        var owner = Owner();
        Extension.StartCoroutine(owner, () => ranAt = w.Now - start, 1f);
        var deactivated = Owner("Deactivated");
        bool ranDeactivated = false;
        Extension.StartCoroutine(deactivated, () => ranDeactivated = true, 1f);
        w.RunUntil(start, 0.5f);
        // Switched off and on before the action is due: the delay must be dropped, not resumed on
        // reactivation.
        deactivated.gameObject.SetActive(false);
        deactivated.gameObject.SetActive(true);

        w.RunUntil(start, 2.5f);
        // One scaled second at half speed takes 2 real seconds. The action runs on the first frame
        // after that, so one step is allowed on top, with a small margin for rounding.
        Assert.InRange(ranAt, 2f - 1e-3f, 2f + w.Host.Step + 1e-3f);
        Assert.False(ranDeactivated);
    }

    [Fact]
    public void Delayed_action_with_no_delay_runs_on_a_later_frame()
    {
        using var w = new OverlayWorld();
        bool ran = false;
        Extension.StartCoroutine(Owner(), () => ran = true, 0f);
        Assert.False(ran);
        w.Host.Frame();
        Assert.True(ran);
    }

    [Fact]
    public void StopTimer_removes_every_timer_of_that_name_only()
    {
        using var w = new OverlayWorld();
        var ran = new List<string>();
        FunctionTimer.Create(() => ran.Add("a1"), 0.5f, "a");
        FunctionTimer.Create(() => ran.Add("a2"), 0.5f, "a");
        FunctionTimer.Create(() => ran.Add("b"), 0.5f, "b");
        FunctionTimer.Create(() => ran.Add("none"), 0.5f);
        FunctionTimer.StopTimer("a");
        // Both timers named "a" are gone at once, which leaves "b" and the unnamed one.
        Assert.Equal(2, FunctionTimer.ActiveCount);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { "b", "none" }, ran);
        Assert.Equal(0, FunctionTimer.ActiveCount);
    }

    [Fact]
    public void A_scene_change_ends_pending_timers_and_a_later_StopTimer_returns()
    {
        using var w = new OverlayWorld();
        bool ran = false;
        FunctionTimer.Create(() => ran = true, 1f, "t");
        w.Host.RunSeconds(0.5f);
        SceneManager.LoadScene(OverlayWorld.SceneB);
        w.Host.Frames(2);
        // The old list is stale here; the walk must not renew it under itself.
        FunctionTimer.StopTimer("t");
        // Brings the total to over 1.5 s, past the timer's 1 s, so a surviving timer would have
        // fired.
        w.Host.RunSeconds(1f);
        Assert.False(ran);
        Assert.Equal(0, FunctionTimer.ActiveCount);

        // A new timer must still work after the old ones were dropped with their scene.
        FunctionTimer.Create(() => ran = true, 0f);
        w.Host.Frame();
        Assert.True(ran);
    }

    [Fact]
    public void A_throwing_timer_action_runs_once()
    {
        using var w = new OverlayWorld();
        int calls = 0;
        FunctionTimer.Create(() => { calls++; throw new InvalidOperationException("boom"); }, 0f);
        // A timer left in place after its exception would be called again on each of these frames.
        w.Host.Frames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ClearChildren_destroys_every_child_at_the_end_of_the_frame()
    {
        using var w = new OverlayWorld();
        var parent = UiFactory.Rect("List", UiFactory.CreateCanvas("C").transform);
        for (int i = 0; i < 3; i++) UiFactory.Rect("Item" + i, parent);
        parent.ClearChildren();
        // Destruction waits for the end of the frame, so code that counts children right after the
        // call still sees the old ones.
        Assert.Equal(3, parent.childCount);
        w.Host.Frame();
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void Frame_rate_label_shows_the_real_rate_while_paused_and_nothing_before_any_frame()
    {
        using var w = new OverlayWorld();
        var fps = new GameObject("FPS").AddComponent<FPSDisplay>();
        var list = new DrawList();
        fps.OnImmediateDraw(list);
        Assert.Empty(Labels(list, fps));

        Time.timeScale = 0f;
        w.Host.Step = 1f / 30f;
        // 200 steps of 1/30 s make about 6.7 real seconds with game time stopped, so a rate taken
        // from scaled time could not give 30.
        w.Host.Frames(200);
        Assert.InRange(fps.fps, 30, 31);
        Assert.Equal(new[] { "FPS: " + fps.fps }, Labels(w.Host.Device.LastFrame!, fps));
    }

    private static List<string> Labels(DrawList list, object source)
    {
        var texts = new List<string>();
        // Filters by source object, so text drawn by anything else in the frame is ignored.
        foreach (var c in list.Commands)
            if (c.Op == DrawOp.Text && ReferenceEquals(c.Source, source)) texts.Add(c.Text!);
        return texts;
    }
}
