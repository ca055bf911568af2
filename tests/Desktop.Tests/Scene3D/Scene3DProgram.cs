using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests.Scene3D;

/// <summary>
/// "--scene3d FILE room|stage|broken [FRAMES]": the 3D test scene in a 1280x720 window; saves a screenshot and,
/// next to it, FILE.probes with each probe's pixel (top-left origin).
/// </summary>
public static class Scene3DProgram
{
    public const string Flag = "--scene3d";

    public static int Run(string[] args)
    {
        string png = args[1];
        string mode = args.Length > 2 ? args[2] : "room";
        int frames = args.Length > 3 && int.TryParse(args[3], out var n) ? n : 10;
        using var device = new WindowDevice(1280, 720, "3D test scene");
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        var probes = mode switch { "stage" => TestScene3D.BuildStage(), "broken" => TestScene3D.BuildBroken(), _ => TestScene3D.BuildRoom() };
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        bool saved = device.SaveScreenshot(png);
        var cam = Camera.main!;
        var lines = probes.Select(p =>
        {
            var s = cam.WorldToScreenPoint(p.World);
            return string.Create(CultureInfo.InvariantCulture, $"{p.What} {(int)MathF.Round(s.X)} {(int)MathF.Round(device.Height - s.Y)}");
        });
        File.WriteAllLines(png + ".probes", lines);
        rt.Shutdown();
        return saved ? 0 : 1;
    }
}
