using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.Avatar;
using LetterTrail.Game.Tests.AvatarScenes;
using Xunit.Abstractions;

namespace LetterTrail.Game.Tests.Bench;

/// <summary>The example scene's whole frame, headless, while the child walks and runs about the room.</summary>
public class AvatarWalkBench(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Bench")]
    public void A_walking_frame_takes_under_two_milliseconds_and_allocates_nothing_in_steady_state()
    {
        using var w = new AvatarWorld(AvatarExampleScene.Name);
        var keys = new[] { KeyCode.W, KeyCode.D, KeyCode.S, KeyCode.A };
        void Walk(int frame)
        {
            // A square walk, running every other side, keys changing every half second.
            if (frame % 30 == 0)
            {
                int side = frame / 30 % 4;
                for (int k = 0; k < keys.Length; k++) w.Hold(keys[k], k == side);
                w.Hold(KeyCode.LeftShift, side % 2 == 1);
            }
            w.Host.Frame();
        }
        for (int i = 0; i < 240; i++) Walk(i);
        // The scene's own per-frame work allocates nothing: the controller's ground test and the controls.
        var controller = EngineObject.FindFirstObjectOfType<LetterTrail.Game.Avatar.Example.SimpleCharacterController>()!;
        var controls = EngineObject.FindFirstObjectOfType<LetterTrail.Game.Avatar.Example.ControlsHandler>()!;
        long own = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { _ = controller.InFloor; controls.CheckInputs(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - own);
        const int frames = 1200;
        var clock = new Stopwatch();
        long bytes = 0;
        int steady = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            Walk(i);
            clock.Stop();
            // Frames that change the keys carry the test's own input queue; the others are the steady state.
            if (i % 30 < 2) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            steady++;
        }
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        double perFrame = (double)bytes / steady;
        string line = $"example scene, walking: {ms:0.000} ms/frame headless, {perFrame:0.#} bytes/frame in steady state";
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
        Assert.True(ms < 2.0, line);
        Assert.True(bytes == 0, line);
    }
}
