using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using EColor = LetterTrail.Engine.Color;

namespace LetterTrail.Desktop.Tests;

/// <summary>The window device's own drawing, checked on the pixels it reads back.</summary>
public sealed class DeviceDrawingTests
{
    private static readonly EColor Back = new(1f, 1f, 1f, 1f);
    private static readonly EColor Red = new(1f, 0f, 0f, 1f);
    private static readonly EColor Blue = new(0f, 0f, 1f, 1f);

    // One window per process and GL bound to the thread that opened it: every case runs in this one test.
    [Fact]
    public void QuadsPolylinesTexturesAndClipsLandOnTheRightPixelsAndFollowAResize()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        using var device = new WindowDevice(640, 360, "LetterTrail drawing test");
        var list = new DrawList { ClearColor = Back };

        // A diamond: its centre is filled, the corner of its bounding box is not.
        list.Quad(null, new(200, 50), new(300, 150), new(200, 250), new(100, 150), new RectF(0, 0, 1, 1), Red);
        // An L-shaped stroke 20 wide: the outer corner of the turn is rounded, not square.
        list.Polyline([new(350, 50), new(500, 50), new(500, 200)], 20, Blue);
        // Shapes drawn by Raylib itself and a stroke without joins, then a texture: its colours must survive them.
        list.Circle(new Vector2(580, 100), 20, Red);
        list.RoundedRect(new RectF(540, 150, 80, 40), 10, Blue);
        list.Polyline([new(100, 300), new(100, 340)], 6, Red);
        // Row 0 of a texture is its top: red above, blue below.
        var tex = new Texture2D(1, 2, [255, 0, 0, 255, 0, 0, 255, 255], "two-rows") { filterMode = FilterMode.Point };
        list.Texture(tex, new RectF(20, 270, 60, 60), new RectF(0, 0, 1, 1), EColor.white);
        // Nested clips: only the overlap of both rectangles is painted.
        list.PushClip(new RectF(300, 250, 200, 100));
        list.PushClip(new RectF(250, 280, 100, 100));
        list.FillRect(new RectF(0, 0, 640, 360), Red);
        list.PopClip();
        list.PopClip();
        list.FillRect(new RectF(600, 300, 20, 20), Blue);
        // Glyphs come from one-channel coverage atlases sampled as white with that alpha, then tinted.
        list.Text("H", null, 120, new Vector2(520, 200), Blue);

        device.Present(list);
        var png = dir.File("drawing.png");
        Assert.True(device.SaveScreenshot(png));
        var shot = Screenshot.Load(png);

        var cases = new (string what, int x, int y, EColor expected)[]
        {
            ("diamond centre", 200, 150, Red),
            ("diamond bounding-box corner", 110, 60, Back),
            ("stroke middle", 420, 55, Blue),
            ("stroke inside the round join", 506, 44, Blue),
            ("stroke beyond the round join", 514, 36, Back),
            ("circle centre", 580, 100, Red),
            ("rounded rectangle", 580, 170, Blue),
            ("straight stroke", 100, 320, Red),
            ("texture top row", 50, 280, Red),
            ("texture bottom row", 50, 320, Blue),
            ("inside both clips", 320, 300, Red),
            ("inside the outer clip only", 450, 300, Back),
            ("inside the inner clip only", 270, 300, Back),
            ("after the clips are popped", 610, 310, Blue),
        };
        var wrong = cases.Where(c => !Screenshot.Near(shot.Pixel(c.x, c.y), c.expected, 8))
            .Select(c => c.what + " at (" + c.x + "," + c.y + ") is " + shot.Pixel(c.x, c.y))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.NotEmpty(device.Text.AtlasFormats);
        Assert.All(device.Text.AtlasFormats, f => Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, f));
        // Every pixel of the letter's box lies between the background and the text's colour, and both ends occur.
        int blue = 0, x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
        for (int y = 200; y < 300; y++)
            for (int x = 515; x < 600; x++)
            {
                var p = shot.Pixel(x, y);
                Assert.True(p.b >= 200 && Math.Abs(p.r - p.g) < 24, "text pixel (" + x + "," + y + ") is " + p + ", not a blend of blue over white");
                if (p.r >= 40) continue;
                blue++;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            }
        Assert.True(blue > 300, "the letter shows " + blue + " blue pixels");
        // Between the stems, above and below the bar: an H, not a filled box.
        int open = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (shot.Pixel(x, y).r > 215) open++;
        Assert.True(open > (x1 - x0) * (y1 - y0) / 5, "the letter's box " + (x0, y0, x1, y1) + " has only " + open + " background pixels");

        // After a resize the device reports the new size and draws over all of it.
        Raylib_cs.Raylib.SetWindowSize(800, 450);
        for (int i = 0; i < 10 && device.Width != 800; i++) device.Present(list);
        Assert.Equal((800, 450), (device.Width, device.Height));
        list.Clear();
        list.FillRect(new RectF(700, 350, 100, 100), Red);
        device.Present(list);
        Assert.True(device.SaveScreenshot(png));
        shot = Screenshot.Load(png);
        Assert.Equal((800, 450), (shot.Width, shot.Height));
        Assert.True(Screenshot.Near(shot.Pixel(780, 430), Red, 8), "bottom-right corner after the resize is " + shot.Pixel(780, 430));
        Assert.True(Screenshot.Near(shot.Pixel(100, 100), Back, 8), "top-left after the resize is " + shot.Pixel(100, 100));

        // A frame that draws its own cursor image hides the system cursor; the first frame without one shows it again.
        list.HideSystemCursor = true;
        device.Present(list);
        Assert.True(Raylib_cs.Raylib.IsCursorHidden());
        device.Present(list);
        Assert.True(Raylib_cs.Raylib.IsCursorHidden());
        list.HideSystemCursor = false;
        device.Present(list);
        Assert.False(Raylib_cs.Raylib.IsCursorHidden());
    }
}
