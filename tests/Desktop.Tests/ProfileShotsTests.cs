using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Desktop.Tests;

/// <summary>
/// The profile list and the avatar chooser in the real window, for a family seeded through the embedded backend
/// in the data folder the game then opens.
/// </summary>
public sealed class ProfileShotsTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Script space is the 1920x1080 reference layout: the middle card, then the first card's edit button, the
    // edit popup's picture button and the chooser's eighth picture.
    private const string Script = """
        # the routing fetches the family and opens the list under the transition
        waitsec 6
        click 960 487
        wait 10
        shot {list}
        click 450 682
        waitsec 1
        click 1380 730
        waitsec 1
        click 960 655
        wait 10
        shot {chooser}
        quit
        """;

    [Fact]
    public void ProfileListAndAvatarChooserInTheWindow()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // Three children, nobody chosen yet.
        SeededFamily.Seed(data, [("Noa", "Girl", 2), ("יונתן", "Boy", 5), ("Léa", "Girl", 7)], selectFirst: false);
        // PROFILE_SHOTS_DIR keeps the pictures for looking at them.
        string shots = Environment.GetEnvironmentVariable("PROFILE_SHOTS_DIR") ?? dir.Path;
        string list = Path.Combine(shots, "profiles.png"), chooser = Path.Combine(shots, "avatars.png");
        var script = dir.Write("profiles.txt", Script.Replace("{list}", list).Replace("{chooser}", chooser));

        var run = SeededFamily.RunScript(Timeout, script, data);

        Assert.True(run.ExitCode == 0, run.Errors);
        var listShot = Screenshot.Load(list);
        var chooserShot = Screenshot.Load(chooser);
        Assert.Equal((1280, 720), (listShot.Width, listShot.Height));
        Assert.True(listShot.DistinctColours() > 50 && chooserShot.DistinctColours() > 50, "a screenshot is nearly blank");
        // Window pixels: beside the picture on each card, only the tapped middle one glows.
        Assert.True(Screenshot.Near(listShot.Pixel(250, 300), Color.white), "first card " + listShot.Pixel(250, 300));
        Assert.True(Screenshot.Near(listShot.Pixel(810, 300), Color.white), "last card " + listShot.Pixel(810, 300));
        Assert.False(Screenshot.Near(listShot.Pixel(530, 300), Color.white, 20), "the chosen card does not stand out");
        // The tapped eighth picture turns green; its neighbour stays a white tile.
        Assert.True(Screenshot.Near(chooserShot.Pixel(555, 440), UiPalette.Green), "chosen tile " + chooserShot.Pixel(555, 440));
        Assert.True(Screenshot.Near(chooserShot.Pixel(175, 440), Color.white), "other tile " + chooserShot.Pixel(175, 440));
    }
}
