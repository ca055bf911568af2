/*
 * Checks that an image's rotation reaches the draw list, both when it draws through the parent
 * canvas and when it has a sorting canvas of its own. The test turns a wide image, runs one frame
 * and inspects the first command whose source is that image.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class RotationDrawTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rotated_image_is_drawn_rotated_also_with_its_own_sorting_canvas(bool ownCanvas)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var img = UiFactory.CreateImage("Arrow", canvas.transform, null, Color.red);
        ((RectTransform)img.transform).sizeDelta = new Vector2(200, 20);
        if (ownCanvas)
        {
            var c = img.gameObject.AddComponent<Canvas>();
            c.overrideSorting = true;
            c.sortingOrder = 5;
        }
        // Turned by 90 degrees, 200x20 should cover about 20x200; the limits of 150 and 50 below
        // leave some room.
        img.transform.rotation = EulerMath.FromEuler(new Vector3(0, 0, 90));
        Host.Frame();
        var quad = Host.Device.LastFrame!.Commands.ToArray().First(c => c.Source == (object)img);
        // Turned a quarter: the long side now runs vertically on screen.
        Assert.True(quad.Rect.height > 150 && quad.Rect.width < 50, $"drawn as {quad.Rect}");
    }
}
