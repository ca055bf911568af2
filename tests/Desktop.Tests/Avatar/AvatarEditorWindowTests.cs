/*
 * Runs the game twice on the avatar editor, each time with a different saved child, and compares
 * the two screenshots. Open writes the child into a settings file in a data folder of its own,
 * starts the game on it and loads the picture. Count then measures how many pixels of a region
 * match a colour rule. The test uses these counts to show that each child has its own clothes and
 * skin, and a direct pixel comparison to show that the stage differs while a panel pixel does not.
 */
using System.Text.Json.Nodes;

namespace LetterTrail.Desktop.Tests.Avatar;

/// <summary>The editor in a real window, opened on two different saved children.</summary>
public sealed class AvatarEditorWindowTests
{
    /// <summary>
    /// Limit for one run of the game; the test makes two runs, one after the other.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The first child wears separate torso and legs items, where the second has a single
    /// full-torso item. The item keys and colour indexes decide the colours the test looks for, so
    /// a change here also needs new colour rules there.
    /// </summary>
    private const string Sporty = "{\"torsoSelected\":{\"itemKey\":\"TOR_00_TShirt\",\"colorIndexSelected\":0},"
        + "\"legsSelected\":{\"itemKey\":\"LEG_00_Shorts\",\"colorIndexSelected\":0},"
        + "\"hairSelected\":{\"itemKey\":\"HAIR_00_Short\",\"colorIndexSelected\":0,\"sliderValueSelected\":0},"
        + "\"skinBaseSelected\":{\"itemKey\":\"SkinBase_Light\"}}";

    private const string Party = "{\"fullTorsoSelected\":{\"itemKey\":\"FULL_01_Dress\",\"colorIndexSelected\":2},"
        + "\"hairSelected\":{\"itemKey\":\"HAIR_02_Bun\",\"colorIndexSelected\":0,\"sliderValueSelected\":0.5},"
        + "\"glassesSelected\":{\"itemKey\":\"GLASS_01_Round\",\"colorIndexSelected\":0,\"sliderValueSelected\":0.3},"
        + "\"skinBaseSelected\":{\"itemKey\":\"SkinBase_Dark\"},\"skinDetailSelected\":{\"itemKey\":\"Detail_Blush\"},"
        + "\"faceCharacteristicsSelected\":[{\"itemKey\":\"SHAPE_EyesBig\",\"sliderValueSelected\":1}]}";

    /// <summary>
    /// Runs the editor on one record and returns its picture. It fails on a missing display, a
    /// non-zero exit code or an "[error]" entry in the log, so a picture that comes back is from a
    /// run that reported no error. The name keeps the folders and pictures of two runs in the same
    /// TempFolder apart.
    /// </summary>
    private static Screenshot Open(TempFolder dir, string name, string record)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var data = Directory.CreateDirectory(dir.File(name)).FullName;
        // The record is JSON text stored as a string value, not as a nested object, so its quotes
        // are escaped when the settings are written. The file must be in place before the game
        // starts.
        var settings = new JsonObject { ["BRIMBLE_SavedCharacter"] = new JsonObject { ["type"] = "string", ["value"] = record } };
        File.WriteAllText(Path.Combine(data, "settings.json"), settings.ToJsonString());
        var png = dir.File(name + ".png");
        var run = GameProcess.Run(Timeout, "--scene", "AvatarEditor", "--frames", "40", "--screenshot", png, "--data-dir", data);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        var log = File.ReadAllText(Path.Combine(data, "lettertrail.log"));
        Assert.DoesNotContain("[error]", log);
        return Screenshot.Load(png);
    }

    /// <summary>How many pixels of a box (in thousandths of the window) pass a test.</summary>
    private static int Count(Screenshot s, (float x0, float y0, float x1, float y1) box, Func<(byte r, byte g, byte b), bool> holds)
    {
        // The box is given as fractions of the width and height, from 0 to 1, so the same box fits
        // any window size. The start is truncated to a whole pixel: y0 = 0.42 at a height of 720
        // gives 302.4 and starts at row 302.
        int n = 0;
        for (int y = (int)(box.y0 * s.Height); y < box.y1 * s.Height; y++)
            for (int x = (int)(box.x0 * s.Width); x < box.x1 * s.Width; x++)
                if (holds(s.Pixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void Two_saved_children_are_drawn_on_the_stage_and_look_different()
    {
        using var dir = new TempFolder();
        var sporty = Open(dir, "sporty", Sporty);
        var party = Open(dir, "party", Party);
        // Equal sizes are needed because the pixels are later compared at the same coordinates,
        // and area, taken from the first picture, also sets the limits for the second.
        Assert.Equal((sporty.Width, sporty.Height), (party.Width, party.Height));

        // The middle of the stage, where the child stands between the two panels.
        var body = (0.44f, 0.42f, 0.56f, 0.6f);
        var head = (0.44f, 0.22f, 0.56f, 0.4f);
        // Pixel count of either box, as both are 0.12 wide and 0.18 high. At 1280x720 that is 153
        // * 129 = 19737, so area / 5 asks for 3947 matching pixels and area / 8 for 2467.
        int area = (int)(0.12f * sporty.Width) * (int)(0.18f * sporty.Height);
        // The colour rules compare channels with each other as well as with fixed limits, so
        // shading on the cloth or skin does not stop a match.
        bool Red((byte r, byte g, byte b) p) => p.r > 150 && p.r > p.g + 80 && p.r > p.b + 70;
        bool Purple((byte r, byte g, byte b) p) => p.b > 120 && p.r > 90 && p.g < p.r - 30 && p.g < p.b - 40;
        bool LightSkin((byte r, byte g, byte b) p) => p.r > 190 && p.g > 140 && p.b > 110 && p.r > p.b + 25;
        // The dark tone keeps its hue when lit: green and blue at about 0.64 and 0.43 of red (the light one has 0.84).
        bool DarkSkin((byte r, byte g, byte b) p) => p.r is >= 60 and <= 180 && p.g >= 0.5f * p.r && p.g <= 0.74f * p.r && p.b >= 0.3f * p.r && p.b <= 0.55f * p.r;

        var checks = new (string What, int Count, int AtLeast)[]
        {
            ("the red T-shirt", Count(sporty, body, Red), area / 5),
            ("the purple dress", Count(party, body, Purple), area / 8),
            ("light skin on the first face", Count(sporty, head, LightSkin), area / 5),
            ("dark skin on the second face", Count(party, head, DarkSkin), area / 5),
        };
        foreach (var (what, count, atLeast) in checks)
            Assert.True(count >= atLeast, what + ": " + count + " pixels, expected at least " + atLeast);
        // The counts above prove only that the expected colours are there. This one proves that
        // the first child's shirt is absent from the second, with a small allowance of a twentieth
        // of the box.
        Assert.True(Count(party, body, Red) < area / 20, "the dress shows a red shirt");
        // Shadows and hair can pass for dark skin on the first head too, so the two heads are
        // compared with each other instead of asking for zero.
        int darkOnFirst = Count(sporty, head, DarkSkin), darkOnSecond = Count(party, head, DarkSkin);
        Assert.True(darkOnFirst < darkOnSecond / 4, "the first child has the second one's skin: " + darkOnFirst + " against " + darkOnSecond);

        // Compares a larger region than the boxes: a fifth of the width by three fifths of the
        // height. The three channel differences are added up, and a sum above 60 counts as
        // different, so slight shading noise is ignored. The limit of area / 2 is about 9 percent
        // of this region.
        int differ = 0;
        for (int y = (int)(0.2f * sporty.Height); y < 0.8f * sporty.Height; y++)
            for (int x = (int)(0.4f * sporty.Width); x < 0.6f * sporty.Width; x++)
            {
                var a = sporty.Pixel(x, y);
                var b = party.Pixel(x, y);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) differ++;
            }
        Assert.True(differ > area / 2, "only " + differ + " pixels of the stage differ between the two children");
        // The panels around the child are the same in both.
        Assert.Equal(sporty.Pixel((int)(0.1f * sporty.Width), (int)(0.9f * sporty.Height)), party.Pixel((int)(0.1f * party.Width), (int)(0.9f * party.Height)));
    }
}
