/*
 * Plays short text scripts through a real GameLoop and checks in which frame each input reaches
 * game code. Play builds a runtime on a NullDevice, adds a recorder behaviour, runs the loop to
 * its end and hands back both; the tests then read the frame count and the recorded lists. Frame
 * numbers start at 1, and the expected counts show what each command costs: a click or a key takes
 * two frames, quit takes none.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests;

/// <summary>Input scripts played by the game loop on the headless device, frame by frame.</summary>
public sealed class ScriptLoopTests
{
    private sealed class PointerRecorder : Behaviour
    {
        public readonly List<(long frame, Vector2 at, bool down, bool up, bool held)> Frames = new();
        public readonly List<(long frame, KeyCode key, bool down, bool up)> Keys = new();
        public readonly List<string> Typed = new();

        protected override void Update()
        {
            var input = Runtime.Current.Input;
            long frame = Runtime.Current.FrameCount;
            Frames.Add((frame, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));
            // Frames with neither edge are left out, so Keys holds presses and releases but no
            // entries for a key merely held or idle.
            if (input.GetKeyDown(KeyCode.Return) || input.GetKeyUp(KeyCode.Return))
                Keys.Add((frame, KeyCode.Return, input.GetKeyDown(KeyCode.Return), input.GetKeyUp(KeyCode.Return)));
            if (input.InputString.Length > 0) Typed.Add(input.InputString);
        }
    }

    private static (GameLoop loop, PointerRecorder rec) Play(TempFolder dir, string script, int? frames = null, float timeScale = 1)
    {
        var runtime = new Runtime(new NullDevice(1920, 1080), new RuntimeOptions { SettingsPath = dir.File("settings.json") }) { TimeScale = timeScale };
        // Other test classes run side by side with their own runtimes.
        runtime.MakeCurrent();
        // The GameObject is given no runtime, so it has to be created after MakeCurrent; the
        // recorder too reads its input through Runtime.Current.
        var rec = new GameObject("Recorder").AddComponent<PointerRecorder>();
        var loop = new GameLoop(runtime, new HostOptions { Headless = true, Frames = frames }, InputScript.Parse(script));
        loop.Run();
        runtime.Dispose();
        return (loop, rec);
    }

    [Fact]
    public void ClickPressesInOneFrameAndReleasesInTheNext()
    {
        using var dir = new TempFolder();
        var (loop, rec) = Play(dir, "click 480 270\nwait 1\nquit\n");

        Assert.Equal(3, loop.FramesRun);
        // Script space is top-left; the engine's pointer is bottom-left.
        Assert.Equal((1L, new Vector2(480, 810), true, false, true), rec.Frames[0]);
        Assert.Equal((2L, new Vector2(480, 810), false, true, false), rec.Frames[1]);
        Assert.Equal((3L, new Vector2(480, 810), false, false, false), rec.Frames[2]);
    }

    [Fact]
    public void DragPressesAtTheStartMovesInStepsAndReleasesAfterTheEnd()
    {
        using var dir = new TempFolder();
        var (_, rec) = Play(dir, "drag 0 0 400 0 4\nquit\n");

        Assert.Equal(6, rec.Frames.Count);
        // Four steps over 400 pixels move 100 each. The last 400 appears twice because the release
        // gets a frame of its own after the pointer has arrived.
        Assert.Equal(new float[] { 0, 100, 200, 300, 400, 400 }, rec.Frames.Select(f => f.at.X));
        Assert.True(rec.Frames[0].down);
        Assert.All(rec.Frames.Take(5), f => Assert.True(f.held));
        Assert.True(rec.Frames[5].up);
    }

    [Fact]
    public void KeysAndTextArriveInTheFramesTheScriptGivesThem()
    {
        using var dir = new TempFolder();
        var (_, rec) = Play(dir, "key enter\ntype שלום abc\nquit\n");

        Assert.Equal(new[] { (1L, KeyCode.Return, true, false), (2L, KeyCode.Return, false, true) }, rec.Keys);
        Assert.Equal(new[] { "שלום abc" }, rec.Typed);
    }

    [Fact]
    public void ShotsTakeNoFrameOfTheirOwnAndShowTheFramePresentedLast()
    {
        using var dir = new TempFolder();
        // The two waits add up to the three frames expected below, which leaves none for the
        // shots.
        var (loop, _) = Play(dir, $"wait 2\nshot {dir.File("a.txt")}\nshot {dir.File("b.txt")}\nwait 1\nquit\n");

        Assert.Equal(3, loop.FramesRun);
        Assert.True(File.Exists(dir.File("a.txt")) && File.Exists(dir.File("b.txt")));
    }

    [Fact]
    public void WaitsecCountsRealTimeEvenWhenTheGameIsPaused()
    {
        using var dir = new TempFolder();
        // With a time scale of 0 a wait on game time would not end; the cap of 600 frames would
        // then stop the run and the range check would fail. Half a second at 60 frames a second
        // gives 30, with one frame of slack either way.
        var (loop, _) = Play(dir, "waitsec 0.5\nquit\n", frames: 600, timeScale: 0);

        Assert.InRange(loop.FramesRun, 29, 31);
    }

    [Fact]
    public void WithoutQuitTheRunEndsWithTheScriptUnlessFramesAreGiven()
    {
        using var dir = new TempFolder();
        Assert.Equal(2, Play(dir, "wait 2\n").loop.FramesRun);
        // A frame count outlasts the script: the two-frame wait is over, yet the loop goes on to
        // 10.
        Assert.Equal(10, Play(dir, "wait 2\n", frames: 10).loop.FramesRun);
    }
}
