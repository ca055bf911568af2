/*
 * Draws one avatar scene in a window and leaves its results in files for another process to check.
 * Run sets up a temporary data folder, the window device and the runtime, loads the scene for the
 * mode and steps it frame by frame. The picture modes then save a screenshot and project chosen
 * world points to pixels in a probes file. The bench mode hands over to Bench, which writes two
 * frame times instead. The exit code tells whether the screenshots were saved.
 */
using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Game.Avatar.Room;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Desktop.Tests.AvatarScenes;

/// <summary>
/// "--avatar FILE example|disco|demo|bench": an avatar scene in a 1280x720 window. The scenes save FILE and
/// FILE.probes (pixels of named world points, top-left origin); "disco" also saves FILE.plain.png with the
/// bloom switched off; "bench" writes the frame times with and without bloom to FILE.
/// </summary>
public static class AvatarWindowProgram
{
    public const string Flag = "--avatar";

    /// <summary>
    /// Expects the flag in args[0], the output file in args[1] and the mode in args[2]. Returns 0
    /// when each screenshot was saved and 1 when one was not; other failures leave as exceptions,
    /// after the data folder has been cleaned up.
    /// </summary>
    public static int Run(string[] args)
    {
        string file = args[1], mode = args[2];
        var data = Path.Combine(Path.GetTempPath(), "lt-avatar-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Set before the runtime is built, so that the scene works on an empty folder of its own.
        // The finally block takes the override back and removes the folder.
        DataPaths.Override = data;
        try
        {
            using var device = new WindowDevice(1280, 720, "Avatar scene");
            // A target of 0 lifts Raylib's frame limit; with a limit, the bench would measure the
            // waiting time and not the drawing.
            if (mode == "bench") Raylib_cs.Raylib.SetTargetFPS(0);
            using var rt = new Runtime(device);
            rt.MakeCurrent();
            GameScenes.RegisterAll();
            // Both "disco" and "bench" fall through to the editor scene, whose lights they then
            // switch.
            string scene = mode switch { "example" => AvatarExampleScene.Name, "demo" => AvatarDemoScene.Name, _ => AvatarEditorScene.Name };
            rt.LoadSceneNow(scene);
            // Each step advances the game by a fixed 1/60 second whatever the real time, so 30
            // frames are always half a second of scene time.
            void Frames(int n) { for (int i = 0; i < n; i++) rt.Frame(1f / 60f); }
            Frames(30);
            var probes = new List<(string what, System.Numerics.Vector3 world)>();
            bool saved;
            if (mode == "bench") return Bench(rt, file);
            if (mode == "disco")
            {
                // The bloom picture is taken first, then the effect is turned off and the same
                // room is saved again. The ten frames after each change let it reach the screen
                // before the shot.
                var lights = EngineObject.FindFirstObjectOfType<LightsSwitcher>()!;
                lights.ChangeToLight(lights.lightsData[2]);
                Frames(10);
                saved = device.SaveScreenshot(file);
                lights.bloomEffect!.enabled = false;
                Frames(10);
                // Uses &= so that a failed first screenshot is not hidden by a successful second
                // one.
                saved &= device.SaveScreenshot(file + ".plain.png");
                var strip = GameObjectNamed("NeonStrip1").transform.position;
                probes.Add(("strip", strip + new System.Numerics.Vector3(0.75f, 0, 0)));
                // The same place along the strip as the point before, but 0.16 higher, on the wall
                // where only the glow reaches.
                probes.Add(("halo", strip + new System.Numerics.Vector3(0.75f, 0.16f, 0)));
            }
            else
            {
                Frames(30);
                saved = device.SaveScreenshot(file);
                if (mode == "example")
                {
                    var player = GameObjectNamed("Player").transform.position;
                    probes.Add(("shirt", player + new System.Numerics.Vector3(0, 0.85f, 0)));
                    probes.Add(("floor", player + new System.Numerics.Vector3(1.2f, 0, 0.5f)));
                    probes.Add(("spot", AvatarExampleScene.RingPosition + new System.Numerics.Vector3(0.6f, 0.05f, 0)));
                }
                else
                    for (int i = 0; i < AvatarDemoScene.SlotX.Length; i++)
                        probes.Add(("place" + i, new System.Numerics.Vector3(AvatarDemoScene.SlotX[i], 0.85f, 0)));
            }
            var cam = Camera.main!;
            // Writes one line per probe: name, x and y, parted by spaces, so a name must not
            // contain one. The camera's y counts up from the bottom and a picture's y down from
            // the top, hence the subtraction: at a height of 720, a screen y of 500 becomes 220.
            File.WriteAllLines(file + ".probes", probes.Select(p =>
            {
                var s = cam.WorldToScreenPoint(p.world);
                return string.Create(CultureInfo.InvariantCulture, $"{p.what} {(int)MathF.Round(s.X)} {(int)MathF.Round(device.Height - s.Y)}");
            }));
            rt.Shutdown();
            return saved ? 0 : 1;
        }
        finally
        {
            DataPaths.Override = null;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Searches inactive objects too, and throws when no object has the name.
    /// </summary>
    private static GameObject GameObjectNamed(string name)
        => EngineObject.FindObjectsOfType<Transform>(true).First(t => t.Name == name).gameObject;

    /// <summary>The editor room in the "Disco" preset, timed with the bloom on and off.</summary>
    private static int Bench(Runtime rt, string file)
    {
        var lights = EngineObject.FindFirstObjectOfType<LightsSwitcher>()!;
        lights.ChangeToLight(lights.lightsData[2]);
        // Returns the mean milliseconds per frame over 240 frames. The 60 frames before the clock
        // starts keep the cost of switching the effect out of the result.
        double Time(bool bloom)
        {
            lights.bloomEffect!.enabled = bloom;
            for (int i = 0; i < 60; i++) rt.Frame(1f / 60f);
            const int frames = 240;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
            return clock.Elapsed.TotalMilliseconds / frames;
        }
        double with = Time(true), without = Time(false);
        // Writes the time with bloom first, then the one without; the reader depends on this
        // order, the single space and the invariant decimal point.
        File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $"{with:0.000} {without:0.000}"));
        rt.Shutdown();
        return 0;
    }
}
