/*
 * Draws a mini-game or a sheet of letters in a real window and writes a screenshot plus a text
 * file of pixel positions for tests to look up. Run loads a scene, steps it in fixed frames of
 * 1/60 s, makes moves through the game's own click methods, then converts object positions to
 * pixels. Sheet places its labels by arithmetic and records the same cell positions. In both, the
 * runtime must be current and the content root set before any scene or canvas is made. Both return
 * 0 if the screenshot was saved and 1 if not.
 */
using System.Globalization;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Engine.UI;
using LetterTrail.Game;
using LetterTrail.Game.Scenes;

namespace LetterTrail.Desktop.Tests.MiniGames;

/// <summary>
/// "--minigame SCENE FILE": one mini-game mid-puzzle (SCENE "Solved" is find the letter just solved, its
/// level-complete panel up; "Scrolling" is 2.5 s into the scroll that follows) in a 1280x720 window with a seeded random source; saves a
/// screenshot and, next to it, FILE.probes: the mascot's chest, each balloon or tile and each letter label
/// (top-left pixels). "--cursive-sheet FILE": the 27 Hebrew letters, print above cursive.
/// </summary>
public static class MiniGameProgram
{
    public const string Flag = "--minigame";
    public const string SheetFlag = "--cursive-sheet";
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// The compiler fills in the path of this source file when the caller passes nothing. The
    /// search climbs from there to the folder holding LetterTrail.slnx, so the source tree must
    /// still be where it was built.
    /// </summary>
    public static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }

    /// <summary>
    /// Expects the flag in args[0], which is not read here, then the scene and the picture's path.
    /// </summary>
    public static int Run(string[] args)
    {
        string scene = args[1], png = args[2];
        bool scrolling = scene == "Scrolling";
        // Worked out before the scene name is replaced below: "Scrolling" counts as solved too,
        // and both load LearnLetter.
        bool solved = scene == "Solved" || scrolling;
        if (solved) scene = "LearnLetter";
        using var device = new WindowDevice(Width, Height, "Mini-game " + scene);
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        ContentPaths.Root = ContentFolder();
        Localization.Current.Directory = Path.Combine(ContentPaths.Root, "localization");
        Localization.Current.SetLanguage("English");
        // These static choices and the seed are set before the scene loads, so that its set-up
        // already sees them.
        UIController.SelectedMinigameLetterType = scene == "JointLetter" ? GameController.LetterType.Uppercase : GameController.LetterType.Hebrew;
        UIController.isHebrewMixed = scene == "TileMatchGame";
        Rng.Seed(5);
        GameScenes.RegisterAll();
        rt.LoadSceneNow(scene);
        // Steps whole frames instead of real time, so 2.5 seconds are 150 frames on a slow or a
        // fast machine.
        void Run(float seconds) { for (int i = 0; i < seconds * 60; i++) rt.Frame(1f / 60f); }
        Run(1.2f);
        var tiles = EngineObject.FindFirstObjectOfType<TileMatchGame>();
        if (tiles != null)
        {
            tiles.BtnClickTile(0);
            // Finds the partner of tile 0. Tile 0 itself is excluded, since it would match its own
            // letter.
            tiles.BtnClickTile(Array.FindIndex(tiles.tiles, t => t != tiles.tiles[0] && t.GetTileLetter() == tiles.tiles[0].GetTileLetter()));
        }
        // Clicks the balloon carrying the wanted letter, which is the right answer and solves the
        // puzzle.
        if (solved && LearnLetterController.Instance is { } find)
            find.BtnClickBalloon(Array.FindIndex(find.balloons, b => b.GetTileLetter() == find.SelectedLetter));
        Run(scene == "PopBalloon" ? 6.5f : solved ? 2.5f : 1f);
        if (scrolling)
        {
            LearnLetterController.Instance!.Btn_NextBalloonPuzzle();
            Run(2.5f);
        }
        // No frame runs between the screenshot and the probes, so the recorded positions belong to
        // the saved picture.
        bool saved = device.SaveScreenshot(png);

        var camera = Camera.main!;
        var lines = new List<string>();
        // Overlay points are already in screen pixels and skip the camera. Screen Y counts from
        // the bottom, so it is flipped: 700 in a window 720 high is written as 20.
        void Probe(string what, Vector3 world, bool overlay = false)
        {
            var s = overlay ? world : camera.WorldToScreenPoint(world);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {(int)MathF.Round(s.X)} {(int)MathF.Round(device.Height - s.Y)}"));
        }
        var rabbit = CharacterController.Instance!.transform.Find("Pivot/Model/Hips/Spine")!;
        Probe("rabbit", rabbit.TransformPoint(new Vector3(0, 0.75f, -0.6f)));
        // After the scroll has started the level-complete panel is not probed, so "Scrolling"
        // records only the mascot.
        if (solved && !scrolling)
        {
            var panel = EngineObject.FindFirstObjectOfType<PanelCompletePopup>()!;
            var label = panel.txt_BallonLetter!.rectTransform;
            Probe("panelLetter", label.TransformPoint(new Vector3(label.rect.center, 0)), overlay: true);
            var next = (RectTransform)panel.transform.FindDeep("NextButton")!;
            Probe("next", next.TransformPoint(new Vector3(next.rect.center, 0)), overlay: true);
        }
        int n = 0;
        // A solved scene lists no pieces. Otherwise each piece and its label share a number, so a
        // test can pair "piece3" with "letter3".
        foreach (var piece in solved ? Array.Empty<Behaviour>() : Pieces())
        {
            var rt2 = (RectTransform)piece.transform;
            Probe("piece" + n, rt2.TransformPoint(new Vector3(rt2.rect.center, 0)));
            var label = piece.GetComponentsInChildren<Text>().First(t => t.name == "txt_letter");
            Probe("letter" + n, label.rectTransform.TransformPoint(new Vector3(label.rectTransform.rect.center, 0)));
            n++;
        }
        File.WriteAllLines(png + ".probes", lines);
        rt.Shutdown();
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Picks the pieces of whichever game is present; the first match wins, and an unknown scene
    /// gives an empty list.
    /// </summary>
    private static IEnumerable<Behaviour> Pieces()
    {
        if (LearnLetterController.Instance is { } find) return find.balloons;
        if (JointLetterController.Instance is { } joint) return joint.balloon;
        // Keeps clickable balloons inside a band of the view, as fractions from the bottom left:
        // one at (0.5, 0.4) is kept, one at (0.5, 0.7) or (0.2, 0.4) is dropped.
        if (PopBalloonsController.Instance is { } pop) return pop.Usedpool.Select(b => b.GetComponent<BalloonFly>()!).Where(b => b.isclickable && Camera.main!.WorldToViewportPoint(b.transform.position) is { Y: > 0.12f and < 0.62f, X: > 0.25f });
        if (EngineObject.FindFirstObjectOfType<TileMatchGame>() is { } tiles) return tiles.tiles.Where(t => t.IsOn);
        return Array.Empty<Behaviour>();
    }

    /// <summary>The contact sheet: each letter printed, and under it in the cursive face, in a grid of nine columns.</summary>
    public static int Sheet(string png)
    {
        using var device = new WindowDevice(Width * 3 / 2, Height * 3 / 2, "Hebrew cursive");
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        ContentPaths.Root = ContentFolder();
        var canvas = UiFactory.CreateCanvas("Sheet");
        // With the scaler off, canvas units are window pixels, which the positions written below
        // rely on.
        canvas.GetComponent<CanvasScaler>()!.enabled = false;
        UiFactory.CreateBlocker("Paper", canvas.transform, Color.white).raycastTarget = false;
        var title = UiFactory.CreateLabel("Title", canvas.transform, "Hebrew letters: print (above) and cursive (below)", 34, UiPalette.Ink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1800, 60));
        var cursive = Game.Scenes.MiniGames.StageScene.CursiveFont;
        var lines = new List<string>();
        for (int i = 0; i < CharacterSets.HebrewLetters.Length; i++)
        {
            // Letter 10 falls in column 1, row 1, with its centre at (320, -450); Y is negative
            // because it runs down from the top edge.
            int col = i % 9, row = i / 9;
            var centre = new Vector2(120 + col * 200, -150 - row * 300);
            // The cursive copy sits 125 pixels below the printed one, so letter 10 is recorded as
            // "print10 320 450" and "cursive10 320 575".
            foreach (var (font, dy, name) in new[] { (Engine.Typography.FontLibrary.Default, 0f, "print"), (cursive, -125f, "cursive") })
            {
                var label = UiFactory.CreateLabel(name + i, canvas.transform, CharacterSets.HebrewLetters[i], 96, UiPalette.Ink);
                label.font = font;
                label.rectTransform.Place(new Vector2(0, 1), centre + new Vector2(-80, dy), new Vector2(160, 120));
                label.horizontalOverflow = HorizontalWrapMode.Overflow;
                // The sheet's cells, top-left pixels, for the test's comparisons.
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{name}{i} {(int)centre.X} {(int)(-centre.Y - dy)}"));
            }
        }
        // The new canvas has not been drawn yet, so some frames must run before the screenshot.
        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
        bool saved = device.SaveScreenshot(png);
        File.WriteAllLines(png + ".probes", lines);
        rt.Shutdown();
        return saved ? 0 : 1;
    }
}
