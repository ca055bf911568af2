/*
 * Renders the tracing start marker in a real window at three angles and judges it by its pixels.
 * The window and runtime live only until one screenshot is saved; all measuring then works on the
 * PNG. Near-white pixels are projected onto the turned axis and its perpendicular. The arrow must
 * span more along the axis than across it, and its wide part must lie ahead of the middle.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Tracing;

namespace LetterTrail.Desktop.Tests;

/// <summary>The start marker turned in a real window: its arrow must point the way its transform turns it.</summary>
[Collection("In-process window")]
public sealed class StartMarkerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-110f)]
    public void The_start_arrow_is_longest_along_the_direction_it_is_turned_to(float degrees)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        var png = dir.File("marker.png");
        using (var device = new WindowDevice(640, 640, "Start marker"))
        using (var rt = new Runtime(device))
        {
            rt.MakeCurrent();
            var canvas = UiFactory.CreateCanvas("Marker");
            // Black stays far below the 230 threshold used on the pixels, so the background never
            // counts as arrow.
            UiFactory.CreateBlocker("Background", canvas.transform, Color.black).raycastTarget = false;
            var marker = EngineObject.Instantiate(TracingTemplates.Load(TracingTemplates.StartMarker), canvas.transform);
            var rect = (RectTransform)marker.transform;
            rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(480));
            marker.transform.rotation = EulerMath.FromEuler(new Vector3(0, 0, degrees));
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
            Assert.True(device.SaveScreenshot(png));
            rt.Shutdown();
        }

        // The white arrow's extent along the turned axis and across it, from its pixels.
        var shot = Screenshot.Load(png);
        float a = degrees * MathF.PI / 180f;
        // Picture y grows downwards while the rotation turns anticlockwise with y up, hence the
        // minus: 90 degrees gives (0, -1), which is up in the picture.
        var along = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        float minAlong = float.MaxValue, maxAlong = float.MinValue, minAcross = float.MaxValue, maxAcross = float.MinValue;
        var white = new List<(float u, float v)>();
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
            {
                var p = shot.Pixel(x, y);
                if (p.r < 230 || p.g < 230 || p.b < 230) continue;
                var d = new Vector2(x - shot.Width / 2f, y - shot.Height / 2f);
                float u = Vector2.Dot(d, along), v = Vector2.Dot(d, across);
                minAlong = MathF.Min(minAlong, u); maxAlong = MathF.Max(maxAlong, u);
                minAcross = MathF.Min(minAcross, v); maxAcross = MathF.Max(maxAcross, v);
                white.Add((u, v));
            }
        // The broad head lies ahead of the middle: the arrow's wide pixels count towards its tip.
        float middle = (minAlong + maxAlong) / 2, halfWidth = (maxAcross - minAcross) / 2, centreAcross = (minAcross + maxAcross) / 2;
        // Pixels further from the centre line than half the half-width vote +1 ahead of the middle
        // and -1 behind it. With an arrow reaching 40 to each side, those beyond 20 vote.
        float tipSide = white.Where(p => MathF.Abs(p.v - centreAcross) > halfWidth / 2).Sum(p => MathF.Sign(p.u - middle));
        // A picture without white pixels fails here too: the untouched extremes make both spans
        // negative infinity, and neither exceeds the other.
        Assert.True(maxAlong - minAlong > 1.15f * (maxAcross - minAcross), $"at {degrees} degrees the arrow spans {maxAlong - minAlong} along and {maxAcross - minAcross} across");
        Assert.True(tipSide > 0, $"at {degrees} degrees the head is behind the centre ({tipSide})");
    }
}
