using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests;

/// <summary>A letter video downloaded from the family's file store and played in a real window.</summary>
public sealed class VideoWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Main menu -> videos -> aleph (downloads) -> aleph again (plays), then a shot while it plays.
    private const string Script = """
        wait 20
        waitsec 4
        click 1190 520
        waitsec 2.6
        click 1760 349
        waitsec 1
        shot {library}
        click 1760 349
        waitsec 4.2
        shot {playing}
        quit
        """;

    [Fact]
    public void A_child_downloads_aleph_from_the_menu_and_its_video_plays_in_the_window()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // A signed-in parent whose one child is selected, so the game opens on the main menu.
        SeededFamily.Seed(data, [("Noa", "Girl", 2)], selectFirst: true);
        string shots = Environment.GetEnvironmentVariable("VIDEO_SHOTS_DIR") ?? dir.Path;
        string library = Path.Combine(shots, "video-library.png"), playing = Path.Combine(shots, "video-playing.png");
        var script = dir.Write("video.txt", Script.Replace("{library}", library).Replace("{playing}", playing));

        var run = SeededFamily.RunScript(Timeout, script, data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(Path.Combine(data, "1_Aleph.mp4")), "the video was not downloaded");
        Assert.Empty(Directory.GetFiles(data, "*.part*"));
        var shot = Screenshot.Load(playing);
        // Inside the picture (384..1536 x 215..863 of the 1920x1080 layout, two thirds of it in the window):
        // the video's own backdrop and the letter's yellow or orange strokes, which only the video draws.
        int backdrop = 0, letter = 0, white = 0;
        for (int y = 150; y < 570; y += 2)
            for (int x = 262; x < 1018; x += 2)
            {
                var p = shot.Pixel(x, y);
                if (Screenshot.Near(p, Color.Hex("#2E2A45"), 14)) backdrop++;
                else if (Screenshot.Near(p, Color.Hex("#FFD23F"), 28) || Screenshot.Near(p, Color.Hex("#FF8A3D"), 28)) letter++;
                else if (Screenshot.Near(p, Color.white, 4)) white++;
            }
        Assert.True(backdrop > 20_000, $"little video backdrop: {backdrop}");
        Assert.True(letter > 1_000, $"no letter strokes in the picture: {letter}");
        Assert.True(white < 2_000, $"the picture is blank white: {white}");
    }
}
