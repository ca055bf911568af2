using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests.Showcase;

/// <summary>
/// Entry point of this test assembly when started as a program: "--showcase FILE [FRAMES]" opens a window,
/// draws the widget showcase and saves a screenshot; "--tour FOLDER" shoots every screen of the game in each
/// language. A window needs a process of its own.
/// </summary>
public static class ShowcaseProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Tour.ScreenTour.Flag) return Tour.ScreenTour.Run(args[1]);
        if (args.Length >= 2 && args[0] == Scene3D.Scene3DProgram.Flag) return Scene3D.Scene3DProgram.Run(args);
        if (args.Length == 3 && args[0] == MiniGames.MiniGameProgram.Flag) return MiniGames.MiniGameProgram.Run(args);
        if (args.Length == 2 && args[0] == MiniGames.MiniGameProgram.SheetFlag) return MiniGames.MiniGameProgram.Sheet(args[1]);
        if (args.Length == 3 && args[0] == Durability.SaveLoop.Flag) return Durability.SaveLoop.Run(args[1], args[2]);
        if (args.Length >= 3 && args[0] == AvatarScenes.AvatarWindowProgram.Flag) return AvatarScenes.AvatarWindowProgram.Run(args);
        if (args.Length < 2 || args[0] != "--showcase")
        {
            Console.Error.WriteLine("usage: --showcase FILE [FRAMES] | --tour FOLDER");
            return 2;
        }
        int frames = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 20;
        using var device = new WindowDevice(1920, 1080, "Widget showcase");
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        WidgetShowcase.Build();
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        bool saved = device.SaveScreenshot(args[1]);
        rt.Shutdown();
        return saved ? 0 : 1;
    }
}
