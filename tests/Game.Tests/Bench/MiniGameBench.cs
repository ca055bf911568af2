/*
 * Times engine frames headless and fails when they cost too much. The theory lets a mini-game run
 * past its opening, then steps a fixed number of frames, sorting those that allocate into events
 * and steady play. The fact goes from the menu into two games and back, taking the slowest frame
 * of each trip from Slowest. Both step frames by hand through the world's Host, and both print
 * their figures before asserting, so the numbers also show when a test fails.
 */
using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.MiniGames;
using LetterTrail.Game.Tests.MiniGames;
using Xunit.Abstractions;

namespace LetterTrail.Game.Tests.Bench;

/// <summary>Engine work per frame in each mini-game mid-puzzle, headless: the rabbit animating, the board drawn, balloons rising.</summary>
public class MiniGameBench(ITestOutputHelper output)
{
    /// <summary>
    /// Limits the mean, not each frame: over 1200 frames the total may reach just under 1.8
    /// seconds. The worst frame is only printed.
    /// </summary>
    private const double BudgetMilliseconds = 1.5;
    private const int Frames = 1200;

    [Theory]
    [Trait("Category", "Bench")]
    [InlineData("LearnLetter")]
    [InlineData("JointLetter")]
    [InlineData("TileMatchGame")]
    [InlineData("PopBalloon")]
    public void A_frame_mid_puzzle_costs_under_one_and_a_half_milliseconds_and_allocates_nothing_in_steady_play(string scene)
    {
        using var w = new MiniGameWorld(scene, GameController.LetterType.Hebrew);
        // Into the puzzle: the deal's tweens are done, the rabbit idles from clip to clip, balloons are out.
        w.Host.RunSeconds(scene == PopBalloonScene.Name ? 8f : 2.5f);
        var stopwatch = new Stopwatch();
        long allocated = 0, steadyAllocated = 0;
        int allocatingFrames = 0, steadyAllocating = 0;
        double worst = 0;
        // Without a balloon controller the pool is null, both counts read 0 and no frame is taken
        // for a launch.
        var pool = PopBalloonsController.Instance?.Usedpool;
        bool launchedLastFrame = false;
        for (int i = 0; i < Frames; i++)
        {
            // Clip, fade and pool are read before the byte counter, so whatever these reads
            // allocate stays out of the frame's figure.
            var before = w.MascotAnimator.GetCurrentAnimatorStateInfo(0).fullPathHash;
            bool fading = w.MascotAnimator.IsInTransition(0);
            int launched = pool?.Count ?? 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            stopwatch.Start();
            w.Host.Frame();
            stopwatch.Stop();
            // The stopwatch adds up the whole run, so a single frame's time needs its own
            // timestamp.
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Any change in the count sets the flag, so a balloon going back to the pool counts as
            // well as one leaving it.
            bool launch = launched != (pool?.Count ?? 0);
            // A balloon's new letter is laid out when it is first drawn, the frame after its launch.
            bool afterLaunch = launchedLastFrame;
            // Must be set before the early continue; otherwise a launch frame that allocated
            // nothing would not excuse the frame after it.
            launchedLastFrame = launch;
            if (used <= 0) continue;
            allocated += used;
            allocatingFrames++;
            // The rabbit moving on to its next clip, or a balloon launched or returned, is an event; every other frame is steady play.
            bool changed = before != w.MascotAnimator.GetCurrentAnimatorStateInfo(0).fullPathHash || fading != w.MascotAnimator.IsInTransition(0)
                || launch || afterLaunch;
            // One such frame is enough to fail the test; the bytes only serve the message.
            if (!changed) { steadyAllocated += used; steadyAllocating++; }
        }
        double mean = stopwatch.Elapsed.TotalMilliseconds / Frames;
        output.WriteLine($"{scene}: {mean:F3} ms per frame on average, {worst:F2} ms at worst; {allocatingFrames} of {Frames} frames allocated ({allocated} bytes), {steadyAllocating} of them in steady play ({steadyAllocated} bytes)");
        Assert.True(mean < BudgetMilliseconds, $"{mean:F3} ms per frame");
        Assert.True(steadyAllocating == 0, $"{steadyAllocating} frames of steady play allocated {steadyAllocated} bytes");
    }

    [Fact]
    [Trait("Category", "Bench")]
    public void Going_from_Main_to_a_game_and_back_keeps_every_frame_under_fifty_milliseconds()
    {
        using var w = new Menus.MenusWorld();
        var slowest = new List<(string, double)>();
        foreach (var (choose, type) in new (Action, int)[] { (w.Ui.Btn_Minigame_FindLetter, 1), (w.Ui.Btn_Minigame_PopLetter, 0) })
        {
            choose();
            w.Ui.Btn_SelectMinigameLetterType(type);
            slowest.Add(("to " + UIController.SelectedMinigame, Slowest(w.Host, MainSceneWorld.TransitionSeconds + 0.5f)));
            // The controller is looked up only after the transition frames have run, as the game
            // scene has to be loaded by then.
            var home = EngineObject.FindFirstObjectOfType<MiniGameController>()!;
            home.Btn_Home();
            slowest.Add(("home from " + UIController.SelectedMinigame, Slowest(w.Host, MainSceneWorld.TransitionSeconds + 0.5f)));
            // The next round presses menu buttons again, so each round has to end in Main.
            Assert.Equal("Main", SceneManager.GetActiveScene().name);
        }
        foreach (var (what, ms) in slowest) output.WriteLine($"{what}: slowest frame {ms:F1} ms");
        Assert.All(slowest, s => Assert.True(s.Item2 < 50, $"{s.Item1}: {s.Item2:F1} ms"));
    }

    /// <summary>
    /// Counts a second as 60 frames and rounds a part frame up: 0.5 gives 30 frames, 1.51 gives 91.
    /// Zero seconds runs none and returns 0.
    /// </summary>
    private static double Slowest(HeadlessHost host, float seconds)
    {
        double worst = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return worst;
    }
}
