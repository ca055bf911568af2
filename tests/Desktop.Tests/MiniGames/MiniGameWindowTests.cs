/*
 * Checks the mini-games by their pixels: Run starts this test assembly as a separate process that
 * opens a window, saves a screenshot and writes a probe file beside it. RunOnce turns the two into
 * a Shot, and the tests look for expected colours at or around the named probe pixels instead of
 * comparing whole pictures. The colour predicates Fur, Coloured and Ink say what counts as a hit,
 * Any searches a square with them, and Mask collects the ink of one cell on the cursive sheet. A
 * display must be available, and the child must exit with code 0 before its files are read.
 */
using System.Diagnostics;

namespace LetterTrail.Desktop.Tests.MiniGames;

/// <summary>Each mini-game mid-puzzle in a real window (Xvfb under ./test), and the cursive contact sheet, checked at probe pixels.</summary>
public sealed class MiniGameWindowTests
{
    /// <summary>
    /// The probes stay a list because tests select them by name prefix as well as by exact name;
    /// where exactly one is required, Single fails on a missing or repeated name.
    /// </summary>
    private sealed record Shot(Screenshot Image, List<(string Name, int X, int Y)> Probes);

    private static Shot Run(params string[] args)
    {
        // A display that refuses one connection on a busy machine is not the game's fault: one more try.
        try { return RunOnce(args); }
        catch (DisplayRefused) { Thread.Sleep(1000); return RunOnce(args); }
    }

    /// <summary>
    /// Tells a refused display apart from other failures, so that Run retries only this one; a
    /// second refusal leaves Run and fails the test.
    /// </summary>
    private sealed class DisplayRefused : Exception { }

    private static Shot RunOnce(string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        var png = dir.File("shot.png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The test assembly is itself the program to run. The caller's arguments follow it and the
        // picture's path comes last.
        start.ArgumentList.Add(typeof(MiniGameProgram).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(png);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the window did not start");
        // Both streams are drained while the child runs; a child that filled an unread pipe would
        // block, and the wait below would time out.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(90_000)) { process.Kill(entireProcessTree: true); Assert.Fail("the window did not finish in 90 s"); }
        // Must come before the general exit code check, which would fail the test at once and
        // leave nothing to retry.
        if (process.ExitCode != 0 && errors.Result.Contains("Failed to open display", StringComparison.Ordinal)) throw new DisplayRefused();
        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + errors.Result + output.Result);
        // Each line is "name x y" split at single spaces, so a probe's name cannot contain a
        // space.
        var probes = File.ReadAllLines(png + ".probes").Select(l => l.Split(' ')).Select(p => (p[0], int.Parse(p[1]), int.Parse(p[2]))).ToList();
        var sheet = System.Environment.GetEnvironmentVariable("CURSIVE_SHEET_PNG");
        // The temporary folder goes away when this method returns, so the kept copy is made here,
        // and only for a sheet run.
        if (args[0] == MiniGameProgram.SheetFlag && !string.IsNullOrEmpty(sheet)) File.Copy(png, sheet, overwrite: true);
        return new Shot(Screenshot.Load(png), probes);
    }

    private static bool Any(Screenshot s, int cx, int cy, int radius, Func<(byte r, byte g, byte b), bool> holds)
    {
        // The square is clamped to the image, so a probe near the edge is searched in part, and
        // one whose square lies wholly outside finds nothing. Radius 6 covers up to 13 by 13
        // pixels.
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(s.Height - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(s.Width - 1, cx + radius); x++)
                if (holds(s.Pixel(x, y))) return true;
        return false;
    }

    /// <summary>
    /// Bright and nearly neutral: (230, 220, 200) passes with red and blue 30 apart, while a sky
    /// blue such as (150, 200, 250) fails on red.
    /// </summary>
    private static bool Fur((byte r, byte g, byte b) p) => p.r > 200 && p.g > 190 && p.b > 170 && Math.Abs(p.r - p.b) < 50;
    /// <summary>
    /// The spread between the strongest and weakest channel, so white, grey and black all fail
    /// however bright they are: (200, 200, 200) gives 0.
    /// </summary>
    private static bool Coloured((byte r, byte g, byte b) p) => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 45;
    /// <summary>
    /// A sum of channels, so darkness decides and not hue: (80, 80, 80) gives 240 and counts as
    /// ink.
    /// </summary>
    private static bool Ink((byte r, byte g, byte b) p) => p.r + p.g + p.b < 260;

    [Theory]
    [InlineData("LearnLetter", 4)]
    [InlineData("JointLetter", 6)]
    [InlineData("TileMatchGame", 2)]
    [InlineData("PopBalloon", 1)]
    public void MidPuzzleTheRabbitThePiecesAndTheirLettersAreDrawn(string scene, int atLeast)
    {
        var s = Run(MiniGameProgram.Flag, scene);
        Assert.Equal((MiniGameProgram.Width, MiniGameProgram.Height), (s.Image.Width, s.Image.Height));
        var rabbit = s.Probes.Single(p => p.Name == "rabbit");
        Assert.True(Any(s.Image, rabbit.X, rabbit.Y, 6, Fur), "no white fur at the rabbit's chest " + rabbit + ": " + s.Image.Pixel(rabbit.X, rabbit.Y));
        // Sky and meadow around the rabbit: the fur is the rabbit's, not the backdrop's.
        Assert.False(Fur(s.Image.Pixel(rabbit.X + 160, rabbit.Y)), "the backdrop beside the rabbit is white");
        var pieces = s.Probes.Where(p => p.Name.StartsWith("piece", StringComparison.Ordinal)).ToList();
        // Checked first, since the loop below would pass on an empty list. Each piece is then
        // sampled 30 pixels below and 30 to the right of its probe, and one coloured sample is
        // enough.
        Assert.True(pieces.Count >= atLeast, pieces.Count + " pieces in view");
        foreach (var piece in pieces)
            Assert.True(Coloured(s.Image.Pixel(piece.X, piece.Y + 30)) || Coloured(s.Image.Pixel(piece.X + 30, piece.Y)), piece + " is " + s.Image.Pixel(piece.X, piece.Y + 30));
        foreach (var letter in s.Probes.Where(p => p.Name.StartsWith("letter", StringComparison.Ordinal)))
            Assert.True(Any(s.Image, letter.X, letter.Y, 26, Ink), "no letter drawn at " + letter);
    }

    [Fact]
    public void ASolvedPuzzleShowsTheLevelCompletePanelWithItsLetterAndNextButtonBesideTheDancingRabbit()
    {
        var s = Run(MiniGameProgram.Flag, "Solved");
        var letter = s.Probes.Single(p => p.Name == "panelLetter");
        var next = s.Probes.Single(p => p.Name == "next");
        Assert.True(Any(s.Image, letter.X, letter.Y, 40, p => p.r > 80 && p.b > 120 && p.g < 60), "no purple letter on the panel at " + letter);
        Assert.True(Any(s.Image, next.X, next.Y, 20, p => p.g > 130 && p.g > p.r + 40), "no green next button at " + next);
        var rabbit = s.Probes.Single(p => p.Name == "rabbit");
        // The search reaches 30 pixels here against 6 mid-puzzle, which leaves room for the dance
        // to carry the rabbit off its probe.
        Assert.True(Any(s.Image, rabbit.X, rabbit.Y, 30, Fur), "no rabbit at " + rabbit);
    }

    [Fact]
    public void DuringTheScrollTheRabbitRunsAlongInViewTurnedTowardTheNextPuzzle()
    {
        var s = Run(MiniGameProgram.Flag, "Scrolling");
        var rabbit = s.Probes.Single(p => p.Name == "rabbit");
        // A rabbit that had scrolled away with the old puzzle would fail here, before its fur is
        // looked for.
        Assert.InRange(rabbit.X, 100, 400);
        Assert.True(Any(s.Image, rabbit.X, rabbit.Y, 30, Fur), "no rabbit at " + rabbit);
    }

    [Fact]
    public void TheCursiveSheetShowsEachLetterInADifferentFaceUnderItsPrintedForm()
    {
        var s = Run(MiniGameProgram.SheetFlag);
        var cells = s.Probes.ToDictionary(p => p.Name, p => (p.X, p.Y));
        int different = 0;
        for (int i = 0; i < 27; i++)
        {
            var print = Mask(s.Image, cells["print" + i]);
            var cursive = Mask(s.Image, cells["cursive" + i]);
            Assert.True(print.Count > 80, "print letter " + i + " is not drawn");
            Assert.True(cursive.Count > 40, "cursive letter " + i + " is not drawn");
            // Shared ink over combined ink: masks of 300 and 200 pixels with 100 in common give
            // 100 / 400 = 0.25, which counts as different, and identical shapes give 1. The count
            // checks above keep the divisor above zero, and the cast prevents integer division.
            double overlap = print.Intersect(cursive).Count() / (double)print.Union(cursive).Count();
            if (overlap < 0.5) different++;
        }
        // Up to three letters may look alike in both faces.
        Assert.True(different >= 24, different + " of 27 letters look different in the cursive face");
    }

    /// <summary>
    /// Stores offsets from the centre, not image positions, so that letters from two places on the
    /// sheet can be intersected. The window is 171 by 121 pixels, and ink from a neighbouring cell
    /// that reached into it would count too.
    /// </summary>
    private static HashSet<(int, int)> Mask(Screenshot s, (int X, int Y) centre)
    {
        var set = new HashSet<(int, int)>();
        for (int dy = -60; dy <= 60; dy++)
            for (int dx = -85; dx <= 85; dx++)
            {
                int x = centre.X + dx, y = centre.Y + dy;
                if (x < 0 || y < 0 || x >= s.Width || y >= s.Height) continue;
                if (Ink(s.Pixel(x, y))) set.Add((dx, dy));
            }
        return set;
    }
}
