/*
 * Drives a CPanel through show and hide requests in a headless OverlayWorld and checks its active
 * flag, its playing state and the alpha its clips leave behind. Each test creates the world first,
 * then builds a hidden popup with the Panel helper, sends requests, and steps frames until a clip
 * is part way or finished. Times are taken from the world's unscaled clock, so the results do not
 * depend on the game's time scale.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class PanelTests
{
    /// <summary>
    /// Clip time, not real time: the panel plays at twice the speed, so a 0.5 s clip is over after
    /// about 0.25 s of frames. The waits in the tests are chosen around that figure.
    /// </summary>
    private const float ClipLength = 0.5f;

    /// <summary>A hidden popup with 0.5 s show and hide clips that fade its group and grow it.</summary>
    private static CPanel Panel(string show = "ScreenMenuOn", string hide = "ScreenMenuOff")
    {
        // Needs a live OverlayWorld, since the canvas and popup are created in its active scene.
        // The clip names are registered the same way whatever the arguments say, so passing an
        // empty show or hide name leaves that direction without a clip to play.
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = UiFactory.Rect("Popup", canvas.transform).Fill();
        root.gameObject.AddComponent<CanvasGroup>();
        var animation = root.gameObject.AddComponent<Animation>();
        animation.AddClip(Clip(0f, 1f), "ScreenMenuOn");
        animation.AddClip(Clip(1f, 0f), "ScreenMenuOff");
        var panel = root.gameObject.AddComponent<CPanel>();
        panel.show = show;
        panel.hide = hide;
        // Starting inactive matters because SetVisible ignores a request that matches the active
        // flag; a popup left active would swallow the first show.
        root.gameObject.SetActive(false);
        return panel;
    }

    private static AnimationClip Clip(float from, float to)
    {
        var clip = new AnimationClip("clip", ClipLength);
        clip.SetCurve("", "CanvasGroup.alpha", AnimationCurve.Linear(0f, from, ClipLength, to));
        return clip;
    }

    private static float Alpha(CPanel p) => p.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Show_clip_runs_at_twice_its_speed_in_real_time_while_the_game_is_paused()
    {
        using var w = new OverlayWorld();
        var panel = Panel();
        // With scaled time stopped, a clip that advanced by game time would stay at its first
        // frame and the alpha check below would fail.
        Time.timeScale = 0f;
        float start = w.Now;
        panel.SetVisible(true);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(panel.isPlaying);

        // After 0.2 s real time the clip stands at 0.4 s of its 0.5 s, so the linear fade gives
        // 0.4 / 0.5 = 0.8. The range leaves room for a frame either way.
        w.RunUntil(start, 0.2f);
        Assert.True(panel.isPlaying);
        Assert.InRange(Alpha(panel), 0.7f, 0.9f);
        w.RunUntil(start, 0.27f);
        Assert.False(panel.isPlaying);
        Assert.Equal(1f, Alpha(panel));
    }

    [Fact]
    public void Hide_clip_keeps_the_panel_blocking_but_not_interactable_until_it_has_run_out()
    {
        using var w = new OverlayWorld();
        var panel = Panel();
        // The immediate show puts the panel in its end pose without a running clip, so the timing
        // below measures the hide clip alone.
        panel.SetVisible(true, immediate: true);
        float start = w.Now;
        panel.SetVisible(false);

        w.RunUntil(start, 0.2f);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.GetComponent<CanvasGroup>()!.interactable);
        Assert.True(panel.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // By 0.3 s the hide has ended and switched the object off. At normal speed the clip would
        // need 0.5 s and the panel would still be active here.
        w.RunUntil(start, 0.3f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0f, Alpha(panel));
    }

    [Fact]
    public void Shown_and_hidden_in_quick_succession_it_ends_as_the_last_request_asked()
    {
        using var w = new OverlayWorld();
        var panel = Panel();
        panel.SetVisible(true);
        w.Host.Frame();
        panel.SetVisible(false);
        w.Host.RunSeconds(0.5f);
        Assert.False(panel.gameObject.activeSelf);

        // The second round interrupts twice: the show is cut off after one frame, then the hide
        // after three more. Had the hide still finished in the background, it would switch the
        // panel off within the half second that follows.
        panel.SetVisible(true);
        w.Host.Frame();
        panel.SetVisible(false);
        w.Host.Frames(3);
        // Shown again while its hide clip runs: the show wins.
        panel.SetVisible(true);
        w.Host.RunSeconds(0.5f);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.isPlaying);
        Assert.Equal(1f, Alpha(panel));
        Assert.True(panel.GetComponent<CanvasGroup>()!.interactable);
        Assert.Equal("ScreenMenuOn", panel.currentClip);
    }

    [Theory]
    [InlineData("ScreenMenuOn", "ScreenMenuOff", true, false, true, false)]   // hide, immediate: gone at once
    [InlineData("ScreenMenuOn", "", true, false, false, false)]              // no hide clip: gone at once
    [InlineData("", "ScreenMenuOff", false, true, false, true)]              // no show clip: shown at once, idle
    [InlineData("ScreenMenuOn", "ScreenMenuOff", false, true, true, true)]   // show, immediate: end pose at once
    public void Immediate_and_clipless_requests_take_effect_within_the_call(string show, string hide, bool startVisible, bool visible, bool immediate, bool expectActive)
    {
        using var w = new OverlayWorld();
        var panel = Panel(show, hide);
        // Two of the cases begin shown, because a hide request on the inactive popup would return
        // without testing anything.
        if (startVisible) panel.SetVisible(true, immediate: true);
        panel.SetVisible(visible, immediate);
        Assert.Equal(expectActive, panel.gameObject.activeSelf);
        Assert.False(panel.isPlaying);
        // Alpha is checked only where a show clip exists to drive it to its end value of 1.
        if (expectActive && show != "") Assert.Equal(1f, Alpha(panel));
    }

    [Fact]
    public void Requests_matching_the_active_flag_do_nothing()
    {
        using var w = new OverlayWorld();
        var panel = Panel();
        panel.SetVisible(false);
        Assert.False(panel.gameObject.activeSelf);
        // An empty currentClip shows that the hide request started no clip, which the unchanged
        // active flag alone could not prove.
        Assert.Equal("", panel.currentClip);

        panel.SetVisible(true, immediate: true);
        panel.SetVisible(true);
        Assert.False(panel.isPlaying);
    }

    [Fact]
    public void PlayClip_refuses_while_a_clip_steps_and_Play_always_starts_one()
    {
        using var w = new OverlayWorld();
        var panel = Panel();
        panel.SetVisible(true);
        // The refused clip is the hide clip, so had it been accepted or queued the panel would be
        // inactive after 0.6 s.
        panel.PlayClip("ScreenMenuOff");
        w.Host.RunSeconds(0.6f);
        Assert.True(panel.gameObject.activeSelf);

        panel.SetVisible(false, immediate: true);
        panel.SetVisible(true);
        // Play replaces the running show clip, and the panel still switches itself off at the end.
        // The deactivation therefore follows from the hide clip running out, not only from a
        // SetVisible(false) call.
        panel.Play("ScreenMenuOff");
        w.Host.RunSeconds(0.6f);
        Assert.False(panel.gameObject.activeSelf);
    }
}
