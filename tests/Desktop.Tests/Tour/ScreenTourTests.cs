/*
 * Runs the screen tour as a child process and judges the pictures it leaves on disk by the probe
 * sheets saved beside them. The fixture's constructor does the run once for the test class and
 * stores a missing display, a timeout or a bad exit code in Problem, so every test calls
 * RequireTour before it reads a file. From then on the tests work from the files in Folder: a
 * picture and a .probes file for a language and shot, and a texts file for a language. Check turns
 * one probe into null or a sentence saying what is wrong.
 */
using System.Diagnostics;

namespace LetterTrail.Desktop.Tests.Tour;

/// <summary>Runs the screen tour once, in a process and window of its own; the tests read its pictures.</summary>
public sealed class ScreenTourRun : IDisposable
{
    public ScreenTourRun()
    {
        // Without TOUR_DIR the folder name carries a new GUID, so two runs on one machine do not
        // share pictures.
        Folder = Environment.GetEnvironmentVariable("TOUR_DIR") ?? Path.Combine(Path.GetTempPath(), "lettertrail-tour-" + Guid.NewGuid().ToString("N"));
        // Set before the early return below, because Dispose reads it even when the tour was not
        // started.
        _keep = Environment.GetEnvironmentVariable("TOUR_DIR") != null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Problem = "the window tests need a display: run them through ./test"; return; }
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The test assembly is itself the program that dotnet runs, and the flag with the output
        // folder are its arguments.
        start.ArgumentList.Add(typeof(ScreenTour).Assembly.Location);
        start.ArgumentList.Add(ScreenTour.Flag);
        start.ArgumentList.Add(Folder);
        start.Environment["LETTERTRAIL_CONTENT_DIR"] = ContentFolder();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the tour did not start");
        // Both pipes are read while the child runs. If one filled up, the child would block on its
        // write, and the wait below would run to its limit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Problem = "the tour did not finish in two minutes";
            return;
        }
        // The process has ended here, so Result only waits for the rest of the pipes. All of the
        // error stream is quoted, but only the end of the output.
        if (process.ExitCode != 0) Problem = "the tour ended with " + process.ExitCode + ": " + errors.Result + Tail(output.Result);
    }

    private readonly bool _keep;

    public string Folder { get; }

    /// <summary>Why the tour gave no pictures; null when it ran.</summary>
    public string? Problem { get; }

    public string Picture(string language, string shot) => Path.Combine(Folder, language + "-" + shot + ".png");

    /// <summary>
    /// Keeps the last 3000 characters: a text of 5000 is cut to start at index 2000, and one of
    /// 3000 or fewer comes back whole.
    /// </summary>
    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;

    /// <summary>
    /// The compiler fills in the path of this source file, so the climb starts in the source tree
    /// and not in the build output. Callers must leave the argument out, and the sources must still
    /// be where they were compiled.
    /// </summary>
    private static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }

    public void Dispose()
    {
        if (_keep) return;
        // DirectoryNotFoundException is an IOException, so a run that ended before the folder was
        // made also passes quietly here.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Every screen of the tour in every language: drawn, with its buttons, captions, letter and traced segments where they belong.</summary>
public sealed class ScreenTourTests(ScreenTourRun tour) : IClassFixture<ScreenTourRun>
{
    public static TheoryData<string> Languages => new() { "English", "French", "Hebrew" };

    private void RequireTour() => Assert.True(tour.Problem == null, tour.Problem);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_shows_its_buttons_and_captions_where_the_scene_puts_them(string language)
    {
        RequireTour();
        // Problems are gathered over all shots, so one failing run names every bad screen of the
        // language.
        var failures = new List<string>();
        foreach (var shot in ScreenTour.Shots)
        {
            var png = tour.Picture(language, shot);
            // Without a picture nothing further can be checked, so the loop goes on to the next
            // shot.
            if (!File.Exists(png)) { failures.Add(shot + ": no picture"); continue; }
            var picture = Screenshot.Load(png);
            if ((picture.Width, picture.Height) != (1920, 1080)) failures.Add(shot + ": " + picture.Width + "x" + picture.Height);
            if (picture.DistinctColours() < 200) failures.Add(shot + ": nearly blank, " + picture.DistinctColours() + " colours");
            var sheet = ProbeSheet.Load(Path.ChangeExtension(png, ".probes"));
            // An empty sheet would pass the loop below without testing anything, so it counts as a
            // failure.
            if (sheet.Probes.Count == 0) failures.Add(shot + ": nothing to check");
            foreach (var probe in sheet.Probes)
                if (Check(picture, probe) is { } problem) failures.Add(shot + ": " + probe.What + " " + problem);
        }
        Assert.True(failures.Count == 0, language + ":\n" + string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_screen_shows_a_localisation_key_or_misses_one(string language)
    {
        RequireTour();
        // Each line of the texts file is one problem, so an empty file is the passing case, while
        // a missing one throws.
        var problems = File.ReadAllLines(Path.Combine(tour.Folder, language + "-texts.txt"));
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_lesson_shows_the_letter_and_the_traced_half_of_its_first_stroke()
    {
        RequireTour();
        foreach (var language in new[] { "English", "French", "Hebrew" })
        {
            var png = tour.Picture(language, "lesson");
            var picture = Screenshot.Load(png);
            var sheet = ProbeSheet.Load(Path.ChangeExtension(png, ".probes"));
            foreach (var what in new[] { "traced segment", "letter stroke not yet traced" })
            {
                // Exactly one probe must carry this name; a renamed or doubled probe fails here
                // instead of going unchecked.
                var probe = Assert.Single(sheet.Probes, p => p.What == what);
                Assert.Null(Check(picture, probe));
            }
        }
    }

    [Fact]
    public void Switching_the_language_changes_the_captions_on_the_screen()
    {
        RequireTour();
        foreach (var shot in new[] { "main", "grid", "letter-popup" })
        {
            var english = Screenshot.Load(tour.Picture("English", shot));
            var sheet = ProbeSheet.Load(Path.ChangeExtension(tour.Picture("English", shot), ".probes"));
            // The first ink probe of the English sheet gives the rectangle, and the same rectangle
            // is then compared in the other languages.
            var caption = sheet.Probes.First(p => p.Kind == ProbeSheet.Kind.Ink);
            foreach (var other in new[] { "French", "Hebrew" })
            {
                var translated = Screenshot.Load(tour.Picture(other, shot));
                // In an area of 200x50, which is 10,000 pixels, more than 200 must differ.
                Assert.True(Differing(english, translated, caption) > 0.02, shot + ": " + caption.What + " looks the same in English and " + other);
            }
        }
    }

    /// <summary>
    /// The share of pixels that differ by more than 40 in some channel. An empty area gives 0,
    /// which fails the caller's check instead of dividing by zero.
    /// </summary>
    private static double Differing(Screenshot a, Screenshot b, ProbeSheet.Probe area)
    {
        int differing = 0, all = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
            for (int x = area.X; x < area.X + area.Width; x++, all++)
                if (!Near(a.Pixel(x, y), b.Pixel(x, y), 40)) differing++;
        return all == 0 ? 0 : (double)differing / all;
    }

    /// <summary>
    /// Each channel is compared on its own and the limit is inclusive: with a tolerance of 40, 10
    /// and 50 are near, 10 and 51 are not.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) p, (byte r, byte g, byte b) q, int tolerance)
        => Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance;

    /// <summary>Null when the picture satisfies the probe, else what it shows instead.</summary>
    private static string? Check(Screenshot picture, ProbeSheet.Probe probe)
    {
        switch (probe.Kind)
        {
            case ProbeSheet.Kind.Colour:
            {
                var got = picture.Pixel(probe.X, probe.Y);
                return Near(got, probe.Expected, probe.Tolerance) ? null : "at (" + probe.X + ", " + probe.Y + ") is " + got + ", expected " + probe.Expected;
            }
            // The reverse of Colour: Expected holds the background, and the probe fails when the
            // pixel still shows it.
            case ProbeSheet.Kind.Covered:
            {
                var got = picture.Pixel(probe.X, probe.Y);
                return Near(got, probe.Expected, probe.Tolerance) ? "at (" + probe.X + ", " + probe.Y + ") shows only the background " + got : null;
            }
            default:
            {
                // Marks on the face: some pixels of the face colour and some clearly not.
                int face = 0, marks = 0, all = 0;
                for (int y = probe.Y; y < probe.Y + probe.Height; y++)
                    for (int x = probe.X; x < probe.X + probe.Width; x++, all++)
                    {
                        var p = picture.Pixel(x, y);
                        // A pixel further than 40 from the face colour but within the probe's
                        // tolerance counts as neither. With a tolerance of 90, a difference of 60
                        // adds to all but not to face or marks.
                        if (Near(p, probe.Expected, 40)) face++;
                        else if (!Near(p, probe.Expected, probe.Tolerance)) marks++;
                    }
                // A tenth of the area must be face. For 200x50 that is 1000 pixels, and the next
                // check then asks for 50 marks.
                if (face < all / 10) return "in " + Area(probe) + " sits on no face of " + probe.Expected + " (" + face + " of " + all + " pixels)";
                // The floor of 8 applies to areas under 1600 pixels, where a two-hundredth would
                // ask for less. An empty area has no marks and is reported here.
                if (marks < Math.Max(8, all / 200)) return "in " + Area(probe) + " draws nothing on its face (" + marks + " marks)";
                return null;
            }
        }
    }

    private static string Area(ProbeSheet.Probe p) => "(" + p.X + ", " + p.Y + ", " + p.Width + "x" + p.Height + ")";
}
