/*
 * Measures the screen transition in real time: the cover closes, a logo grows and shrinks, the
 * covered callback runs, and the cover opens again. The plain tests start it with StartTransition
 * and watch the material, the logo and the input block. The scene tests use StartSceneTransition,
 * which loads in the background and activates the scene once the screen is covered. The last test
 * covers SceneLoader, which changes scene without a cover. Each test needs its OverlayWorld first,
 * as the transition is a singleton of that run.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class TransitionTests
{
    private static ScreenTransition Transition => QX_Singleton<ScreenTransition>.Instance!;

    /// <summary>Runs a transition and returns the real times after the start at which its two callbacks ran.</summary>
    private static (float covered, float open, bool coverHidden) Timings(OverlayWorld w, Action<ScreenTransitionRef>? configure = null)
    {
        // The cover object already exists before the first start, so configure can change the
        // durations in time for them to count.
        var copy = Transition._objScreenTransition!;
        configure?.Invoke(copy.GetComponent<ScreenTransitionRef>()!);
        // The value -1 marks a callback that has not run. The expected times are all above 1, so a
        // missing call falls outside the range.
        float start = w.Now, covered = -1, open = -1;
        Transition.StartTransition(() => covered = w.Now - start, () => open = w.Now - start);
        Assert.True(copy.activeSelf);
        w.Host.RunUntil(() => open >= 0, 600);
        return (covered, open, !copy.activeSelf);
    }

    /// <summary>
    /// The opening takes d in each row: 2.2 - 1.7 = 0.5, 3.2 - 2.2 = 1 and 1.95 - 1.7 = 0.25. The
    /// covered moment is d + 1.2 in the first two rows, but the long logo in the third holds it at
    /// 1.7 instead of 1.45.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1.7f, 2.2f)]
    [InlineData(1f, 0f, 2.2f, 3.2f)]
    [InlineData(0.25f, 1f, 1.7f, 1.95f)]
    public void Covered_moment_and_open_cover_follow_the_durations(float d, float logo, float covered, float open)
    {
        using var w = new OverlayWorld();
        var t = Timings(w, r => { r.transitionDuration = d; r.transitionLogoDuration = logo; });
        // Callbacks run only on frames, so they may come up to one step late but not early; the
        // extra millisecond absorbs float rounding.
        float frame = w.Host.Step + 1e-3f;
        Assert.InRange(t.covered, covered - 1e-3f, covered + frame);
        Assert.InRange(t.open, open - 1e-3f, open + frame);
        Assert.True(t.coverHidden);
    }

    [Fact]
    public void Cover_closes_with_the_cutoff_and_the_logo_grows_and_shrinks_while_input_is_blocked()
    {
        using var w = new OverlayWorld();
        int clicks = 0;
        var canvas = Engine.UI.UiFactory.CreateCanvas("Screens");
        var button = Engine.UI.UiFactory.CreateButton("Under", canvas.transform, "Go", Engine.UI.UiPalette.Blue, new System.Numerics.Vector2(400, 200));
        button.onClick.AddListener(() => clicks++);
        w.Host.Frame();

        var copy = Transition._objScreenTransition!;
        var refs = copy.GetComponent<ScreenTransitionRef>()!;
        var cover = copy.GetComponentInChildren<WipeCover>(true)!;
        var material = refs.transitionMaterial!;
        float start = w.Now;
        Transition.StartTransition(null, null);
        // The cutoff runs from 1, where nothing is covered, down to -1, where the screen is fully
        // covered, and then back to 1.
        Assert.Equal(1f, material.GetFloat(ScreenTransition.CutoffProperty));
        Assert.Equal(0f, cover.CoveredFraction);
        // Any texture from the list is accepted, so the test does not depend on which one is
        // picked.
        Assert.Contains(material.GetTexture(ScreenTransition.TextureProperty)!, refs.transitionTextures);

        w.RunUntil(start, 0.25f);
        float half = cover.CoveredFraction;
        Assert.InRange(half, 0.05f, 0.95f);
        // Clicked while the cover is only partly closed: input must be blocked from the start, not
        // just where the wipe has reached.
        w.Click(button);
        w.RunUntil(start, 0.55f);
        Assert.Equal(-1f, material.GetFloat(ScreenTransition.CutoffProperty));
        Assert.Equal(1f, cover.CoveredFraction);
        w.RunUntil(start, 1.0f);
        Assert.Equal(System.Numerics.Vector3.One, refs.logoTransform!.localScale);
        w.Click(button);
        // The logo must be gone before the cover starts to open, or it would hang over the next
        // screen.
        w.RunUntil(start, 1.75f);
        Assert.Equal(System.Numerics.Vector3.Zero, refs.logoTransform.localScale);
        w.RunUntil(start, 2.3f);
        Assert.Equal(1f, material.GetFloat(ScreenTransition.CutoffProperty));
        Assert.False(copy.activeSelf);
        Assert.Equal(0, clicks);

        // The same click now arrives, which proves that the zero above came from the block and not
        // from a badly aimed click.
        w.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_empty_texture_list_keeps_the_materials_pattern()
    {
        using var w = new OverlayWorld();
        var refs = Transition._objScreenTransition!.GetComponent<ScreenTransitionRef>()!;
        var kept = refs.transitionMaterial!.GetTexture(ScreenTransition.TextureProperty);
        // With no texture to choose, the start must leave the material alone; assigning null would
        // lose the wipe pattern.
        refs.transitionTextures.Clear();
        Transition.StartTransition(null, null);
        Assert.Same(kept, refs.transitionMaterial.GetTexture(ScreenTransition.TextureProperty));
    }

    [Fact]
    public void A_throwing_covered_callback_is_logged_and_the_cover_still_opens()
    {
        using var w = new OverlayWorld();
        bool opened = false;
        Transition.StartTransition(() => throw new InvalidOperationException("boom"), () => opened = true);
        w.Host.RunSeconds(2.3f);
        Assert.True(opened);
        Assert.False(Transition.objScreenTransition!.activeSelf);
        Assert.True(w.Logs.Contains(LogLevel.Error, "transition covered step failed"));
    }

    [Fact]
    public void A_loaded_scene_is_activated_at_the_covered_moment_not_earlier()
    {
        using var w = new OverlayWorld();
        float start = w.Now, completed = -1, activated = -1;
        Transition.StartSceneTransition(OverlayWorld.SceneB, () => completed = w.Now - start);
        // Frames are stepped by hand so that the first one with the new scene active can be timed.
        while (w.Now - start < 2.4f)
        {
            w.Host.Frame();
            if (activated < 0 && w.ActiveScene == OverlayWorld.SceneB) activated = w.Now - start;
        }
        Assert.InRange(completed, 1.7f - 1e-3f, 1.7f + w.Host.Step + 1e-3f);
        // The callback comes first and the scene becomes active within one frame after it, so code
        // in the callback still runs in the old scene.
        Assert.InRange(activated, completed, completed + w.Host.Step + 1e-3f);
        Assert.True(w.Logs.Contains(LogLevel.Info, "Scene ready for activation"));
        // The waiting message belongs to the slow path; its absence shows that the load was ready
        // when the screen was covered.
        Assert.False(w.Logs.Contains("Waiting for scene to load to 90%"));
        // The opening half still ran and left an inactive cover in the new scene.
        var cover = Transition.objScreenTransition!;
        Assert.Same(SceneManager.GetActiveScene(), cover.scene);
        Assert.False(cover.activeSelf);
    }

    [Fact]
    public void A_scene_still_loading_at_the_covered_moment_is_activated_by_the_waiting_routine()
    {
        using var w = new OverlayWorld();
        // A held load ahead in the queue keeps the transition's load at 0 until it is released.
        var ahead = SceneManager.LoadSceneAsync(OverlayWorld.SceneA)!;
        ahead.allowSceneActivation = false;
        bool completed = false;
        Transition.StartSceneTransition(OverlayWorld.SceneB, () => completed = true);
        // 1.8 s is just past the covered moment at 1.7 s, so the transition has had to start
        // waiting by now.
        w.Host.RunSeconds(1.8f);
        Assert.True(w.Logs.Contains("Waiting for scene to load to 90%"));
        Assert.False(completed);

        ahead.allowSceneActivation = true;
        Assert.True(w.Host.RunUntil(() => completed, 30));
        Assert.True(w.Logs.Contains("Scene activated"));
        // Completion may be reported a frame before the scene becomes active, hence the extra
        // frame.
        w.Host.Frame();
        Assert.Equal(OverlayWorld.SceneB, w.ActiveScene);
    }

    [Fact]
    public void An_unknown_scene_is_logged_loads_nothing_and_the_cover_still_runs()
    {
        using var w = new OverlayWorld();
        bool completed = false;
        Transition.StartSceneTransition("NoSuchScene", () => completed = true);
        w.Host.RunSeconds(2.3f);
        // The completion callback is skipped when the scene cannot be loaded, so callers must not
        // count on it for cleanup.
        Assert.False(completed);
        Assert.Equal(OverlayWorld.SceneA, w.ActiveScene);
        Assert.False(Transition.objScreenTransition!.activeSelf);
        Assert.True(w.Logs.Contains(LogLevel.Error, "NoSuchScene"));
    }

    [Fact]
    public void SceneLoader_ignores_an_empty_name_and_otherwise_activates_a_second_after_the_load()
    {
        using var w = new OverlayWorld();
        // The hook serves only to host the coroutine. It is kept across scenes because leaving
        // scene A would otherwise destroy it and stop the routine before it could reset isRunning.
        var runner = new GameObject("Runner").AddComponent<FunctionTimer.TimerHook>();
        EngineObject.DontDestroyOnLoad(runner.gameObject);
        runner.StartCoroutine(SceneLoader.LoadSceneAsync(""));
        // StartCoroutine runs up to the first yield at once, so a false flag here means the empty
        // name ended the routine straight away.
        Assert.False(SceneLoader.isRunning);
        Assert.False(QX_Singleton<ScreenTransition>.HasInstance);

        runner.StartCoroutine(SceneLoader.LoadSceneAsync(OverlayWorld.SceneB));
        Assert.True(SceneLoader.isRunning);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(OverlayWorld.SceneA, w.ActiveScene);
        // This message appears while scene A is still active, so it does not mark the activation
        // itself, which follows about a second after the load.
        Assert.True(w.Logs.Contains("Allow true"));
        w.Host.RunSeconds(0.7f);
        Assert.Equal(OverlayWorld.SceneB, w.ActiveScene);
        Assert.False(SceneLoader.isRunning);
    }
}
