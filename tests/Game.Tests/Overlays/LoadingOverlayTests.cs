/*
 * Checks the loading overlay: its time-out, its result messages, the delayed hiding and its
 * rebuilding after a scene change. Each test calls ShowLoading and HideLoading on the single
 * QX_HUD, moves the clock with RunUntil to points just before and after a deadline, and compares
 * the State snapshot. Times given to RunUntil count from the stored start, not from the previous
 * call.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.QX_HUD;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class LoadingOverlayTests
{
    private static QX_HUD Hud => QX_Singleton<QX_HUD>.Instance!;

    /// <summary>
    /// Reads visibility from the whole hierarchy but the icons from their own flags, so text and
    /// icon can still be read once the overlay is hidden. It also fails the calling test if two
    /// icons are on together.
    /// </summary>
    private static (bool shown, string text, Hudicon? icon) State()
    {
        var r = Hud.hudref!;
        Hudicon? icon = null;
        int shown = 0;
        if (r.objLoading!.activeSelf) { icon = Hudicon.loading; shown++; }
        if (r.objSuccess!.activeSelf) { icon = Hudicon.success; shown++; }
        if (r.objFail!.activeSelf) { icon = Hudicon.fail; shown++; }
        Assert.True(shown <= 1, "more than one icon is shown");
        return (Hud.Hud!.activeInHierarchy, r.txtMessage!.text, icon);
    }

    [Fact]
    public void Time_out_ends_with_TimeOut_after_ten_real_seconds_and_hides_a_second_later_while_paused()
    {
        using var w = new OverlayWorld();
        // Game time stands still, so the time-out and the hide can only come from real time.
        Time.timeScale = 0f;
        float start = w.Now;
        Hud.ShowLoading();
        Assert.Equal((true, "Loading", Hudicon.loading), State());

        w.RunUntil(start, 9.9f);
        Assert.Equal((true, "Loading", Hudicon.loading), State());
        w.RunUntil(start, 10.05f);
        Assert.Equal((true, "TimeOut", Hudicon.fail), State());
        w.RunUntil(start, 10.9f);
        Assert.True(State().shown);
        // The time-out at 10 s is itself a result, so the overlay hides one second later, at 11 s.
        w.RunUntil(start, 11.05f);
        Assert.False(State().shown);
    }

    [Fact]
    public void A_second_ShowLoading_rearms_the_time_out_from_its_own_call()
    {
        using var w = new OverlayWorld();
        float start = w.Now;
        Hud.ShowLoading("First");
        w.RunUntil(start, 5f);
        Hud.ShowLoading("Second");

        // The first call's time-out would have come at 10 s; the second call at 5 s moves it to 15
        // s.
        w.RunUntil(start, 14.9f);
        Assert.Equal((true, "Second", Hudicon.loading), State());
        w.RunUntil(start, 15.05f);
        Assert.Equal((true, "TimeOut", Hudicon.fail), State());
    }

    [Fact]
    public void A_result_cancels_the_time_out_and_hides_one_second_later()
    {
        using var w = new OverlayWorld();
        float start = w.Now;
        Hud.ShowLoading();
        w.RunUntil(start, 2f);
        Hud.HideLoading(HudHideState.SUCCESS);
        Assert.Equal((true, "Success", Hudicon.success), State());

        w.RunUntil(start, 2.95f);
        Assert.True(State().shown);
        w.RunUntil(start, 3.05f);
        Assert.False(State().shown);
        // Runs past 10 s, when the cancelled time-out would have replaced the text with "TimeOut".
        w.RunUntil(start, 12f);
        Assert.Equal((false, "Success", Hudicon.success), State());
    }

    [Theory]
    [InlineData(HudHideState.FAIL, null, "Failed")]
    [InlineData(HudHideState.FAIL, "No network", "No network")]
    [InlineData(HudHideState.SUCCESS, null, "Success")]
    public void A_failure_never_reads_Success(HudHideState state, string? message, string expected)
    {
        using var w = new OverlayWorld();
        Hud.ShowLoading();
        // A null message leaves the argument out, so the default text for each state is tested
        // too.
        if (message == null) Hud.HideLoading(state); else Hud.HideLoading(state, message);
        Assert.Equal(expected, State().text);
        Assert.Equal(state == HudHideState.SUCCESS ? Hudicon.success : Hudicon.fail, State().icon);
    }

    [Fact]
    public void A_new_ShowLoading_cancels_the_hide_left_by_an_earlier_result()
    {
        using var w = new OverlayWorld();
        float start = w.Now;
        Hud.ShowLoading();
        Hud.HideLoading(HudHideState.FAIL, "Failed");
        w.RunUntil(start, 0.5f);
        Hud.ShowLoading("Again");

        // The earlier result would have hidden the overlay at 1 s, so still being shown at 2 s
        // proves that hide was cancelled.
        w.RunUntil(start, 2f);
        Assert.Equal((true, "Again", Hudicon.loading), State());
    }

    [Fact]
    public void After_a_scene_change_a_fresh_copy_is_built_on_the_same_component()
    {
        using var w = new OverlayWorld();
        var hud = Hud;
        hud.ShowLoading();
        var firstCopy = hud.Hud!;
        hud.HideLoading(HudHideState.SUCCESS);
        // Lets the one-second hide finish first, so no delayed step is pending when the scene
        // changes.
        w.Host.RunSeconds(1.1f);

        SceneManager.LoadScene(OverlayWorld.SceneB);
        w.Host.Frames(2);
        Assert.False(firstCopy.IsAlive());
        // Before the next show nothing is rebuilt and a result has nothing to change.
        hud.HideLoading(HudHideState.FAIL, "Ignored");
        // Long enough for a hide wrongly scheduled by the ignored result to run.
        w.Host.RunSeconds(1.1f);
        Assert.False(hud.Hud.Alive());

        hud.ShowLoading("Back");
        // The component outlives the scene while its visual copy does not: the new copy is a
        // different object and belongs to the active scene.
        Assert.Same(hud, Hud);
        Assert.NotSame(firstCopy, hud.Hud);
        Assert.Equal("QX_HUD", hud.Hud!.Name);
        Assert.Same(SceneManager.GetActiveScene(), hud.Hud.scene);
        Assert.Equal((true, "Back", Hudicon.loading), State());
    }
}
