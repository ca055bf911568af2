using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests.Showcase;

/// <summary>The widget showcase drawn in a real window (Xvfb under ./test), checked at probe pixels.</summary>
[Collection("In-process window")]
public sealed class ShowcaseTests
{
    [Fact]
    public void Widget_showcase_draws_every_widget_in_the_window()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var png = Environment.GetEnvironmentVariable("SHOWCASE_PNG") ?? Path.Combine(Path.GetTempPath(), "lettertrail-showcase.png");
        using (var device = new RaylibDevice(1920, 1080, "Widget showcase"))
        using (var rt = new Runtime(device))
        {
            rt.MakeCurrent();
            WidgetShowcase.Build();
            for (int i = 0; i < 20; i++) rt.Frame(1f / 60f);
            Assert.True(device.SaveScreenshot(png), "no screenshot");
            rt.Shutdown();
        }
        var shot = Screenshot.Load(png);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        foreach (var (what, x, y, expected, tolerance) in WidgetShowcase.Probes)
        {
            var got = shot.Pixel(x, y);
            Assert.True(Screenshot.Near(got, expected, tolerance), what + " at (" + x + ", " + y + ") is " + got + ", expected " + expected.ToBytes());
        }
        Assert.True(shot.DistinctColours() > 500, "the picture has too few colours for text and anti-aliased shapes");
    }
}
