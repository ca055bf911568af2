/*
 * Runs as the child process of the window tests and the bench: it opens a 1280x720 window, builds
 * one of the TestScene3D scenes, draws a set number of frames and leaves its results in files. Run
 * saves a picture and the pixel of each probe, while Bench times frames and writes the figures as
 * text. The device and runtime must exist and be current before a scene is built, because scene
 * building uses Runtime.Current. The exit code tells the parent whether the files can be used.
 */
using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests.Scene3D;

/// <summary>
/// "--scene3d FILE room|stage|broken|edit|view|viewfull [FRAMES]": the 3D test scene in a 1280x720 window; saves a screenshot and,
/// next to it, FILE.probes with each probe's pixel (top-left origin).
/// </summary>
public static class Scene3DProgram
{
    public const string Flag = "--scene3d";

    public static int Run(string[] args)
    {
        // In this mode args[1] names a text file for the figures, not a picture.
        if (args.Length > 2 && args[2] == "bench") return Bench(args[1]);
        string png = args[1];
        string mode = args.Length > 2 ? args[2] : "room";
        // A missing or non-numeric count falls back to 10 frames.
        int frames = args.Length > 3 && int.TryParse(args[3], out var n) ? n : 10;
        using var device = new WindowDevice(1280, 720, "3D test scene");
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        var probes = mode switch
        {
            "stage" => TestScene3D.BuildStage(),
            "broken" => TestScene3D.BuildBroken(),
            "edit" => TestScene3D.BuildEdit(),
            "view" => TestScene3D.BuildModelView(wholeScreen: false),
            "viewfull" => TestScene3D.BuildModelView(wholeScreen: true),
            _ => TestScene3D.BuildRoom(),
        };
        // These frames get the box and figure uploaded before Edit changes them; without them the
        // edits would be part of the first upload and the re-upload would go untested.
        if (mode == "edit")
        {
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
            TestScene3D.Edit();
        }
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        bool saved = device.SaveScreenshot(png);
        // The view modes disable their camera, so there is no main one and the camera kept by
        // BuildModelView projects the probes.
        var cam = Camera.main ?? TestScene3D.ProbeCamera!;
        var lines = probes.Select(p =>
        {
            var s = cam.WorldToScreenPoint(p.World);
            // Screen points have y going up and image rows go down, hence the flip: y 200 in a
            // window 720 high becomes row 520.
            return string.Create(CultureInfo.InvariantCulture, $"{p.What} {(int)MathF.Round(s.X)} {(int)MathF.Round(device.Height - s.Y)}");
        }).ToList();
        if (TestScene3D.ViewElement is { } element)
        {
            // The element's corners in screen pixels, top-left origin (the overlay's world is the screen, y up).
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            element.GetWorldCorners(corners);
            // With y flipped, corner 1 has the smallest x and y and corner 3 the largest.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"element-min {(int)MathF.Round(corners[1].X)} {(int)MathF.Round(device.Height - corners[1].Y)}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"element-max {(int)MathF.Round(corners[3].X)} {(int)MathF.Round(device.Height - corners[3].Y)}"));
        }
        File.WriteAllLines(png + ".probes", lines);
        rt.Shutdown();
        return saved ? 0 : 1;
    }

    /// <summary>50 meshes, 4 lights and the animated figure, frames timed with the frame cap lifted; figures written to FILE.</summary>
    private static int Bench(string resultFile)
    {
        using var device = new WindowDevice(1280, 720, "3D bench");
        // With a cap in place the timings would include the wait for the next frame.
        Raylib_cs.Raylib.SetTargetFPS(0);
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        var figure = TestScene3D.BuildBenchScene();
        var smr = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var arm = figure.transform.FindDeep("ArmR")!;
        int frame = 0;
        // Changes a blend shape weight (0 to 99) and the arm's angle (90 to 149 degrees) before
        // each frame, so the figure's pose is never at rest while timed.
        void Step()
        {
            smr.SetBlendShapeWeight(0, frame % 100);
            arm.localEulerAngles = new System.Numerics.Vector3(0, 0, 90 + frame % 60);
            frame++;
            rt.Frame(1f / 60f);
        }
        // Warm-up, left out of the figures: first uploads and JIT compilation happen here.
        for (int i = 0; i < 120; i++) Step();
        const int frames = 600;
        var times = new double[frames];
        var clock = new System.Diagnostics.Stopwatch();
        // Read after the array and stopwatch exist, so their memory is not counted. It covers this
        // thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double mean = times.Average();
        Array.Sort(times);
        // Needs the sorted array; with 600 frames this is index 300, the upper of the two middle
        // values.
        double median = times[frames / 2];
        var items = Camera.main!.lastView!.Items.Count;
        // Scene3DBench reads these fields by position: median, bytes per frame, items, window
        // size, mean. Bytes are rounded to one decimal, so 0.96 is written as 1 and misses the
        // bench's limit of below 1.
        File.WriteAllText(resultFile, string.Create(CultureInfo.InvariantCulture,
            $"{median:0.000} {(double)bytes / frames:0.#} {items} {device.Width}x{device.Height} {mean:0.000}"));
        rt.Shutdown();
        return 0;
    }
}
