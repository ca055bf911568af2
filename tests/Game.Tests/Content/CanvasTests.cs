/*
 * Checks the painter by drawing small shapes and reading single pixels back. Each test draws on
 * canvases of its own and picks pixels whose coverage can be worked out by hand. Pixel (x, y)
 * spans x to x + 1 and y to y + 1, so its centre lies at a half. Exact values are expected where a
 * pixel is wholly in or out, and ranges where rounding plays a part.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;

namespace LetterTrail.Game.Tests.Content;

/// <summary>The vector painter that draws every picture of the content.</summary>
public class CanvasTests
{
    private static readonly Rgba8 Red = new(255, 0, 0);

    [Fact]
    public void A_filled_shape_covers_its_inside_only_with_partial_coverage_on_edges()
    {
        var canvas = new Canvas(20, 20);
        canvas.FillPolygon(new[] { new Vector2(5.5f, 5), new Vector2(15, 5), new Vector2(15, 15), new Vector2(5.5f, 15) }, Red);

        Assert.Equal(Red, canvas.GetPixel(10, 10));
        Assert.Equal(0, canvas.GetPixel(3, 10).A);
        Assert.Equal(0, canvas.GetPixel(10, 16).A);
        // The left edge at 5.5 cuts pixel 5 in half, so its alpha is about 0.5 * 255 = 127.5.
        Assert.InRange(canvas.GetPixel(5, 10).A, 120, 135);
    }

    [Fact]
    public void Overlapping_contours_fill_by_the_non_zero_rule()
    {
        var canvas = new Canvas(30, 30);
        var outer = Shapes.RoundedRectangle(2, 2, 26, 26, 0);
        var innerSameWay = Shapes.RoundedRectangle(10, 10, 10, 10, 0);
        // Reversing the points turns the winding round: at the centre the two contours then add up
        // to 1 - 1 = 0, a hole, instead of 1 + 1 = 2, filled.
        var innerReversed = innerSameWay.Reverse().ToArray();

        canvas.Fill(new IReadOnlyList<Vector2>[] { outer, innerSameWay }, Red);
        Assert.Equal(255, canvas.GetPixel(15, 15).A);

        var holed = new Canvas(30, 30);
        holed.Fill(new IReadOnlyList<Vector2>[] { outer, innerReversed }, Red);
        Assert.Equal(0, holed.GetPixel(15, 15).A);
        // This pixel lies in the outer contour alone, so its winding is not 0 and it stays filled.
        Assert.Equal(255, holed.GetPixel(5, 15).A);
    }

    [Fact]
    public void A_thick_line_has_round_caps_of_half_its_width()
    {
        var canvas = new Canvas(40, 20);
        // Half the width is 4, so the line covers y 6 to 14 and its caps reach x 6 and 34.
        canvas.StrokePolyline(new[] { new Vector2(10, 10), new Vector2(30, 10) }, 8f, Red);

        Assert.Equal(255, canvas.GetPixel(20, 10).A);
        Assert.Equal(255, canvas.GetPixel(7, 10).A);   // inside the cap, 2.5 from the end
        Assert.Equal(0, canvas.GetPixel(4, 10).A);     // beyond the cap
        Assert.Equal(0, canvas.GetPixel(8, 5).A);      // the cap is round, not square
        Assert.Equal(0, canvas.GetPixel(20, 15).A);
    }

    [Fact]
    public void A_cubic_path_follows_its_curve()
    {
        var canvas = new Canvas(40, 40);
        // Controls pull the middle up to y = 35 - 0.75 * 30 = 12.5.
        canvas.StrokeCubicPath(new Vector2(5, 35), new[] { (new Vector2(5, 5), new Vector2(35, 5), new Vector2(35, 35)) }, 3f, Red);

        // The stroke is 3 wide about y = 12.5, so it spans 11 to 14 and covers this pixel whole.
        Assert.Equal(255, canvas.GetPixel(20, 12).A);
        // Lies under the arch, so an empty pixel shows that the path is stroked and not filled.
        Assert.Equal(0, canvas.GetPixel(20, 30).A);
        Assert.Equal(255, canvas.GetPixel(34, 34).A);
    }

    [Fact]
    public void Gradients_run_between_their_colours_and_blending_keeps_straight_alpha()
    {
        var canvas = new Canvas(101, 1);
        // Colour is taken at pixel centres: pixel 50 sits at 50.5 / 101 = 0.5, which gives about
        // 127, and pixel 0 at 0.5 / 101, which gives about 1.
        canvas.FillRectangle(0, 0, 101, 1, Paint.Linear(new Vector2(0, 0), new Vector2(101, 0), Rgba8.Black, Rgba8.White));
        Assert.InRange(canvas.GetPixel(0, 0).R, 0, 3);
        Assert.InRange(canvas.GetPixel(50, 0).R, 124, 131);
        Assert.InRange(canvas.GetPixel(100, 0).R, 252, 255);

        var layered = new Canvas(1, 1);
        layered.Blend(0, 0, 1f, new Rgba8(0, 0, 255, 128));
        // With straight alpha the blue stays 255 on an empty pixel; premultiplied it would read
        // 128.
        Assert.Equal(new Rgba8(0, 0, 255, 128), layered.GetPixel(0, 0));
        layered.Blend(0, 0, 1f, new Rgba8(255, 0, 0, 128));
        var mixed = layered.GetPixel(0, 0);
        // The new alpha is 128 + 128 * 127 / 255, about 192. Red weighs 128 of that and blue about
        // 64, so red comes out near 170 and blue near 85.
        Assert.InRange(mixed.A, 190, 193);
        Assert.True(mixed.R > mixed.B && mixed.B > 0);
    }
}
