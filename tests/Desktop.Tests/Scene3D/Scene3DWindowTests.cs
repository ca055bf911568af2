/*
 * Checks the 3D renderer through real screenshots: Run starts Scene3DProgram in a child process
 * with a scene mode and returns its picture, probe pixels and log text as a Shot. The tests then
 * read colours at probes that the child projected from world positions, so they follow the camera
 * without fixed coordinates. Lit surfaces are judged by relations between channels, and unlit ones
 * against the scene's own colours within a small tolerance. One test compares two runs pixel by
 * pixel, and another gives the child a content folder with a shader that cannot compile.
 */
using System.Diagnostics;
using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests.Scene3D;

/// <summary>The 3D test scene in a real window (Xvfb under ./test), checked at probe pixels.</summary>
public sealed class Scene3DWindowTests
{
    /// <summary>
    /// Probe names must be unique, as a repeated one makes building the dictionary throw. Errors
    /// holds the child's error stream followed by its standard output.
    /// </summary>
    private sealed record Shot(Screenshot Image, Dictionary<string, (int X, int Y)> Probes, string Errors);

    private static Shot Run(string mode, IReadOnlyDictionary<string, string>? env = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        var png = dir.File(mode + ".png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Scene3DProgram).Assembly.Location);
        foreach (var a in new[] { Scene3DProgram.Flag, png, mode }) start.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so these entries add to it
        // or replace single variables.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the scene did not start");
        // Reading both streams during the wait keeps the child from blocking on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) { process.Kill(entireProcessTree: true); Assert.Fail("the 3D scene did not finish in a minute"); }
        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + errors.Result);
        var probes = File.ReadAllLines(png + ".probes").Select(l => l.Split(' ')).ToDictionary(p => p[0], p => (int.Parse(p[1]), int.Parse(p[2])));
        // The picture is loaded before the temporary folder is disposed on return. Joining both
        // streams lets a test find a log message whichever one it went to.
        return new Shot(Screenshot.Load(png), probes, errors.Result + output.Result);
    }

    /// <summary>
    /// A probe name the scene did not write throws here instead of giving a colour.
    /// </summary>
    private static (byte r, byte g, byte b) At(Shot s, string probe) => s.Image.Pixel(s.Probes[probe].X, s.Probes[probe].Y);

    [Fact]
    public void Lit_room_shows_the_skinned_figure_the_bloomed_strip_and_the_label()
    {
        var s = Run("room");
        Assert.Equal((1280, 720), (s.Image.Width, s.Image.Height));
        // Lights shade these surfaces, so the checks compare channels: the cloth's blue must beat
        // its red by more than 60, whatever its brightness.
        var checks = new (string Probe, Func<(byte r, byte g, byte b), bool> Holds, string Expected)[]
        {
            ("floor", p => Math.Abs(p.r - p.b) < 30 && p.r > 60, "lit grey"),
            ("torso", p => p.b > p.r + 60, "the cloth slot's blue"),
            ("head", p => p.r > p.b + 60, "the skin slot's orange"),
            ("strip", p => p.r > 235 && p.g > 200, "the emissive strip near white"),
            ("wall", p => p.r < 150 && Math.Abs(p.r - p.b) < 40, "the dim wall"),
        };
        foreach (var (probe, holds, expected) in checks)
            Assert.True(holds(At(s, probe)), probe + " at " + s.Probes[probe] + " is " + At(s, probe) + ", expected " + expected);
        var glow = At(s, "glow");
        var wall = At(s, "wall");
        // The strip's top edge is at height 3.7 and the glow probe at 3.82, so extra light there
        // comes from bloom and not from the strip itself. Red and green are summed because the
        // strip's emission (8, 6, 1.5) lies mostly in them.
        Assert.True(glow.r + glow.g > wall.r + wall.g + 40, "no bloom above the strip: " + glow + " against the wall's " + wall);
        var (lx, ly) = s.Probes["label"];
        bool green = false;
        // A probe on text may fall between strokes, so a 161 by 51 pixel box is searched until one
        // green pixel ends both loops. The label's own colour is about (51, 255, 77).
        for (int y = ly - 25; y <= ly + 25 && !green; y++)
            for (int x = lx - 80; x <= lx + 80 && !green; x++)
            {
                var p = s.Image.Pixel(x, y);
                green = p.g > 150 && p.g > p.r + 80;
            }
        Assert.True(green, "the green label is not drawn around " + (lx, ly));
    }

    [Fact]
    public void Orthographic_stage_draws_the_figure_over_world_sprites_and_under_the_overlay()
    {
        var s = Run("stage");
        Assert.True(Screenshot.Near(At(s, "sky"), TestScene3D.Sky), "sky is " + At(s, "sky"));
        Assert.True(Screenshot.Near(At(s, "backdrop"), TestScene3D.WorldSprite, 4), "world sprite is " + At(s, "backdrop"));
        var torso = At(s, "torso");
        Assert.True(torso.b > torso.r + 60, "the figure is not drawn over the world sprite: " + torso);
        // The badge starts 40 canvas units from the corner and is 120 wide, so its middle is 100
        // units in; at 1280 / 1920 that is pixel 67.
        Assert.True(Screenshot.Near(s.Image.Pixel(67, 67), TestScene3D.UiSprite, 4), "overlay badge is " + s.Image.Pixel(67, 67));
        var glass = At(s, "glass");
        // Half of each colour: (0.95, 0.85, 0.1) with pure red gives (0.975, 0.425, 0.05), about
        // (249, 108, 13) in bytes. Had the 3D pass cleared the colour drawn before it, the glass
        // would be mixed with something else.
        var mixed = Color.Lerp(TestScene3D.WorldSprite, Color.red, 0.5f);
        Assert.True(Screenshot.Near(glass, mixed, 6), "the transparent glass over the world sprite is " + glass + ", expected " + mixed.ToBytes());
    }

    [Fact]
    public void A_model_view_draws_its_camera_only_over_its_element_and_exactly_where_the_whole_screen_would()
    {
        // Both runs use the same camera, figure and lights; only the size of the element that
        // shows them differs.
        var part = Run("view");
        var whole = Run("viewfull");
        var (x0, y0) = part.Probes["element-min"];
        var (x1, y1) = part.Probes["element-max"];
        // The element grown by the model view's margin on each side.
        int gx = (int)MathF.Round((x1 - x0) * LetterTrail.Engine.UI.ModelView.Margin), gy = (int)MathF.Round((y1 - y0) * LetterTrail.Engine.UI.ModelView.Margin);
        int left = x0 - gx, top = y0 - gy, right = x1 + gx, bottom = y1 + gy;
        var torso = At(part, "torso");
        Assert.True(torso.b > torso.r + 60, "the torso inside the element is " + torso);
        // Shows first that the foot is drawn when nothing cuts it off, otherwise its absence from
        // the partial view would prove nothing.
        var foot = At(whole, "foot");
        Assert.True(!Screenshot.Near(foot, TestScene3D.Sky, 10), "over the whole screen the foot is drawn, found " + foot);
        var (fx, fy) = part.Probes["foot"];
        // Rows grow downward, so a larger y is lower. The foot has to clear the margin too, or it
        // could rightly be drawn.
        Assert.True(fy > bottom, "the foot should lie below the element, at " + (fx, fy) + " against " + bottom);
        Assert.True(Screenshot.Near(At(part, "foot"), TestScene3D.Sky, 4), "below the element the foot is left out, found " + At(part, "foot"));
        int differing = 0, figure = 0;
        // The outermost pixels are skipped, since the element's corners and the margin were
        // rounded to whole pixels.
        for (int y = top + 1; y < bottom - 1; y++)
            for (int x = left + 1; x < right - 1; x++)
            {
                var a = part.Image.Pixel(x, y);
                var b = whole.Image.Pixel(x, y);
                // Counting figure pixels guards against two empty pictures that agree perfectly. A
                // difference of up to 3 in a channel is let through.
                if (!Screenshot.Near(b, TestScene3D.Sky, 4)) figure++;
                if (Math.Abs(a.r - b.r) > 3 || Math.Abs(a.g - b.g) > 3 || Math.Abs(a.b - b.b) > 3) differing++;
            }
        Assert.True(figure > 2000, "the figure covers only " + figure + " pixels of the element");
        Assert.True(differing == 0, differing + " pixels of the element differ between the element's pass and the whole screen's");
    }

    [Fact]
    public void Meshes_and_skinned_poses_changed_after_their_first_upload_are_drawn_anew()
    {
        var s = Run("edit");
        // Edit lifts the box's vertices by 1.5, from height 1.5 to 3.0. Both places are probed,
        // because a stale mesh would fail at each of them.
        Assert.True(Screenshot.Near(At(s, "box-after"), TestScene3D.WorldSprite, 4), "the moved box is not drawn where it went: " + At(s, "box-after"));
        Assert.True(Screenshot.Near(At(s, "box-before"), TestScene3D.Sky, 4), "the box is still drawn where it was: " + At(s, "box-before"));
        var arm = At(s, "arm-up");
        // The arm uses the skin slot's orange, so red well above blue sets it apart from the
        // blue-tinted sky behind it.
        Assert.True(arm.r > arm.b + 60, "the raised arm is not drawn: " + arm);
    }

    [Fact]
    public void A_shader_that_does_not_compile_is_logged_and_drawn_with_the_fallback()
    {
        using var content = new TempFolder();
        var shaders = Directory.CreateDirectory(Path.Combine(content.File("content"), "shaders")).FullName;
        // The child reads its shaders from this folder alone in place of the usual content, so the
        // working ones are copied and only the broken one fails.
        foreach (var f in Directory.GetFiles(FindShaders())) File.Copy(f, Path.Combine(shaders, Path.GetFileName(f)));
        // The plus sign has no right-hand operand, a syntax error that a GLSL compiler must
        // reject.
        File.WriteAllText(Path.Combine(shaders, "broken.fs"), "#version 330\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0) +; }\n");
        var s = Run("broken", new Dictionary<string, string> { ["LETTERTRAIL_CONTENT_DIR"] = content.File("content") });
        // Run has already required exit code 0, so the failed build must be logged without ending
        // the program.
        Assert.Contains("Shader 'broken' could not be built", s.Errors);
        var cube = At(s, "cube");
        Assert.False(Screenshot.Near(cube, TestScene3D.Sky, 10), "the cube is missing: " + cube);
        // The material's colour is white, so the lit fallback should be neutral: red and blue
        // nearly equal and not dark.
        Assert.True(Math.Abs(cube.r - cube.b) < 20 && cube.r > 60, "the cube is not the plain fallback grey: " + cube);
    }

    private static string FindShaders()
    {
        // Climbs from the test's output folder and takes the nearest ancestor that holds
        // content/shaders; past the root the parent is null, the loop ends and the method throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "shaders"))) return Path.Combine(d.FullName, "content", "shaders");
        throw new DirectoryNotFoundException("content/shaders");
    }
}
