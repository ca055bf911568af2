/*
 * Checks the draw commands that images, effects, layouts, particles and polylines produce, and the
 * pixels of the painted icons. Most tests build a small canvas, take the rendered list from Drawn
 * and pick out one component's commands with From. Rectangles in the list use screen pixels with y
 * growing downwards on a 1920 x 1080 screen, so UiSystemScreen flips world corners before layouts
 * are compared. Changes to a component show up in the next list taken, so a list has to be fetched
 * again after each change.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class DrawingTests : UiTest
{
    /// <summary>
    /// Keeps only the commands issued for one component, in draw order, so indexes in the tests
    /// count that component's own quads.
    /// </summary>
    private static DrawCommand[] From(DrawList list, object source) => list.Commands.ToArray().Where(c => c.Source == source).ToArray();

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_middle()
    {
        var canvas = NewCanvas();
        var img = Box(canvas.transform, "Panel", 100, 100, 400, 200);
        img.sprite = UiSprites.RoundedRect;
        img.type = ImageType.Sliced;
        var quads = From(Drawn, img);
        Assert.Equal(9, quads.Length);
        // Quads run left to right from the bottom row up, so 6 is the top-left corner and 4 the
        // centre. With 32 pixel borders the centre is 400 - 64 = 336 wide and 200 - 64 = 136 high.
        Assert.Equal(new RectF(100, 100, 32, 32), quads[6].Rect);
        Assert.Equal(new RectF(132, 132, 336, 136), quads[4].Rect);
        Assert.All(quads, q => Assert.Same(UiSprites.Atlas, q.Texture));
        // Corners shrink together when the rectangle is smaller than the borders.
        img.rectTransform.sizeDelta = new Vector2(32, 200);
        // Two 32 pixel borders need 64 but only 32 is there, so both are scaled by half to 16.
        Assert.Equal(16, From(Drawn, img)[0].Rect.width, 2);
        img.rectTransform.sizeDelta = new Vector2(400, 200);
        img.fillCenter = false;
        Assert.Equal(8, From(Drawn, img).Length);
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge and 1 the right or top. A quarter of 400 from the right
    /// starts at 100 + 300 = 400; the bottom half of a 200 high box starts at y 200, as screen y
    /// grows downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 100, 100, 200)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 400, 100, 100, 200)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 200, 400, 100)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 100, 400, 100)]
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        var img = Box(canvas.transform, "Bar", 100, 100, 400, 200);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var q = From(Drawn, img).Single();
        Assert.Equal(new RectF(x, y, w, h), q.Rect);
    }

    [Fact]
    public void Radial_fill_covers_the_swept_part_exactly()
    {
        var canvas = NewCanvas();
        var img = Box(canvas.transform, "Timer", 0, 0, 200, 200);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        img.fillAmount = 0.25f;
        var list = Drawn;
        var tris = From(list, img);
        // Top to right, clockwise: two triangles split at the top-right corner, all in the top-right quarter.
        Assert.Equal(2, tris.Length);
        Assert.All(tris, t => Assert.True(t.Rect.xMin >= 99.9f && t.Rect.yMax <= 100.1f));
        float area = 0;
        foreach (var t in tris)
        {
            var p = list.Points.Slice(t.First, 3).ToArray();
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding irrelevant. A quarter of the 200 x 200 box is 10000.
            area += MathF.Abs((p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y)) / 2;
        }
        Assert.Equal(100 * 100, area, 1);
        img.fillAmount = 1;
        // A full sweep starts at the middle of the top edge and is split at all four corners,
        // which gives five triangles.
        Assert.Equal(5, From(Drawn, img).Length);
        img.fillAmount = 0;
        Assert.Empty(From(Drawn, img));
    }

    [Fact]
    public void Groups_fade_clips_wrap_their_content_and_effects_draw_behind()
    {
        var canvas = NewCanvas();
        var panel = At(canvas.transform, "Panel", 0, 0, 300, 300);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask2D>();
        var inner = Box(panel, "Inner", 0, 0, 100, 100);
        inner.color = Color.red;
        var outline = inner.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(4, 4);
        var list = Drawn;
        var ops = list.Commands.ToArray().Select(c => c.Op).ToArray();
        // The clip encloses everything. The outline adds four offset copies, commands 1 to 4,
        // which come before the image itself at 5 and so lie behind it.
        Assert.Equal(new[] { DrawOp.PushClip, DrawOp.Quad, DrawOp.Quad, DrawOp.Quad, DrawOp.Quad, DrawOp.Quad, DrawOp.PopClip }, ops);
        Assert.Equal(new RectF(0, 0, 300, 300), list[0].Rect);
        Assert.Equal(Color.black.WithAlpha(0.5f), list[1].Color);
        // The effect distance points up for positive y, so 4 becomes -4 on screen. The group's
        // alpha of 0.5 reaches the outline as well as the image.
        Assert.Equal(new RectF(4, -4, 100, 100), list[1].Rect);
        Assert.Equal(Color.red.WithAlpha(0.5f), list[5].Color);
        Assert.Equal(new RectF(0, 0, 100, 100), list[5].Rect);
    }

    [Fact]
    public void Layout_groups_place_children_with_padding_spacing_and_alignment()
    {
        var canvas = NewCanvas();
        var row = At(canvas.transform, "Row", 0, 0, 1000, 200);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 20, 20);
        h.spacing = 5;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childControlWidth = false;
        h.childControlHeight = false;
        var a = Box(row, "A", 0, 0, 100, 50).rectTransform;
        var b = Box(row, "B", 0, 0, 200, 80).rectTransform;
        Host.Frame();
        // 305 wide content centred in 980: starts at 10 + 337.5.
        var screenA = UiSystemScreen(a);
        var screenB = UiSystemScreen(b);
        Assert.Equal(new RectF(347.5f, 75, 100, 50), screenA);
        // B follows A after its 100 width and the 5 spacing: 347.5 + 105. Vertically each child is
        // centred by itself in the 160 left by the padding: 20 + (160 - 80) / 2 = 60.
        Assert.Equal(new RectF(452.5f, 60, 200, 80), screenB);

        h.childControlWidth = true;
        h.childForceExpandWidth = true;
        Host.Frame();
        // The 980 inside the padding less one spacing of 5 is shared by two children, 487.5 each.
        // Height is not controlled, so it stays 50.
        Assert.Equal(new RectF(10, 75, 487.5f, 50), UiSystemScreen(a));

        var grid = At(canvas.transform, "Grid", 0, 300, 500, 500).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(5);
        var cells = Enumerable.Range(0, 5).Select(i => Box(grid.transform, "C" + i, 0, 0, 1, 1).rectTransform).ToArray();
        var column = At(canvas.transform, "Column", 600, 300, 300, 600).gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        var fitter = column.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        column.childControlHeight = false;
        Box(column.transform, "R0", 0, 0, 300, 40);
        Box(column.transform, "R1", 0, 0, 300, 60);
        Host.Frame();
        Assert.Equal(new RectF(5, 305, 100, 100), UiSystemScreen(cells[0]));
        // Four columns fit, since 5 + 4 * 100 + 3 * 10 + 5 = 440 while a fifth would need 550.
        // Cell 3 sits at 5 + 3 * 110 = 335, and cell 4 wraps to y 305 + 110.
        Assert.Equal(new RectF(335, 305, 100, 100), UiSystemScreen(cells[3]));
        Assert.Equal(new RectF(5, 415, 100, 100), UiSystemScreen(cells[4]));
        // The fitter shrinks the 600 high column to its rows plus spacing: 40 + 60 + 10.
        Assert.Equal(110, column.rectTransform.rect.height, 2);
    }

    /// <summary>
    /// Turns world corners, ordered bottom-left, top-left, top-right, bottom-right, into a top-down
    /// screen rectangle. Flipping y swaps the ends, so the top corner c[1] supplies the minimum.
    /// Layouts need a host frame first, or the corners are still the old ones.
    /// </summary>
    private static RectF UiSystemScreen(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return RectF.MinMax(c[0].X, 1080 - c[1].Y, c[2].X, 1080 - c[0].Y);
    }

    [Fact]
    public void Particles_burst_loop_stop_and_finish()
    {
        var canvas = NewCanvas();
        var fx = UiFactory.Rect("Confetti", canvas.transform).gameObject.AddComponent<ParticleEmitter>();
        // A fixed seed makes the random part repeatable.
        fx.Seed(7);
        fx.burstCount = 30;
        fx.minLifetime = fx.maxLifetime = 1f;
        fx.Play();
        Assert.Equal(30, fx.particleCount);
        Assert.Equal(30, From(Drawn, fx).Length);
        Host.RunSeconds(0.5f);
        Assert.Equal(30, fx.particleCount);
        Host.RunSeconds(0.6f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);

        fx.burstCount = 0;
        fx.rateOverTime = 60;
        fx.loop = true;
        fx.Play();
        Host.RunSeconds(2f);
        // At 60 particles a second, each living 1 s, the count levels off near 60 once the first
        // ones expire.
        Assert.InRange(fx.particleCount, 55, 65);
        fx.Stop();
        // Stop ends emission only: the emitter counts as playing while its particles live out
        // their last second.
        Assert.True(fx.isPlaying);
        Host.RunSeconds(1.1f);
        Assert.Equal(0, fx.particleCount);

        fx.burstCount = 10;
        fx.Play();
        fx.Play();
        // A second Play does not stack another burst on the first, or this would be 20.
        Assert.Equal(10, fx.particleCount);
    }

    [Fact]
    public void Polylines_draw_in_canvas_order_or_through_the_main_camera()
    {
        var canvas = NewCanvas();
        Box(canvas.transform, "Board", 0, 0, 500, 500);
        var segment = UiFactory.Rect("Segment", canvas.transform).gameObject.AddComponent<PolylineRenderer>();
        segment.positionCount = 3;
        segment.SetPosition(0, new Vector3(-100, 0, 0));
        segment.SetPosition(1, new Vector3(0, 100, 0));
        segment.SetPosition(2, new Vector3(100, 0, 0));
        segment.startWidth = segment.endWidth = 20;
        Assert.Equal(new[] { "Board", "Segment" }, DrawOrder());
        // DrawOrder has just rendered, so its frame is read back here. A constant width gives one
        // command for the whole line; a tapering one, below, gives one per segment.
        var line = From(Host.Device.LastFrame!, segment).Single();
        Assert.Equal(20, line.Width, 3);
        Assert.Equal(new Vector2(860, 540), Host.Device.LastFrame!.Points[line.First]);
        Assert.Throws<ArgumentOutOfRangeException>(() => segment.SetPosition(3, Vector3.Zero));

        segment.endWidth = 10;
        Assert.Equal(2, From(Drawn, segment).Length);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var world = new GameObject("Trail").AddComponent<PolylineRenderer>();
        world.useWorldSpace = true;
        world.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) });
        world.startWidth = world.endWidth = 0.1f;
        var w = From(Drawn, world).Single();
        Assert.Equal(new Vector2(960, 540), Host.Device.LastFrame!.Points[w.First]);
        // One world unit covers 108 pixels through this camera, so a width of 0.1 becomes 10.8.
        Assert.Equal(108, Host.Device.LastFrame!.Points[w.First + 1].X - 960, 2);
        Assert.Equal(10.8f, w.Width, 2);
        Assert.Equal("Trail", DrawOrder()[0]);
    }

    // Icons are painted into the shared atlas: each has its picture, and nothing of a neighbour bleeds into its edges.
    [Fact]
    public void Every_painted_icon_has_ink_and_a_clear_edge()
    {
        foreach (var icon in new[] { UiSprites.Reload, UiSprites.ArrowBack, UiSprites.Cross, UiSprites.Lock })
        {
            var tex = icon.texture;
            int x0 = (int)icon.rect.x, y0 = (int)icon.rect.y, x1 = x0 + (int)icon.rect.width, y1 = y0 + (int)icon.rect.height;
            int ink = 0, edge = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Pixels are stored row by row with four bytes each, and the fourth is alpha.
                    // Ink counts clearly opaque pixels, while a border pixel counts at any alpha
                    // above 0, so even a faint smear within 2 pixels of the edge fails.
                    byte a = tex.Pixels[(y * tex.width + x) * 4 + 3];
                    if (a > 128) ink++;
                    bool border = x < x0 + 2 || x >= x1 - 2 || y < y0 + 2 || y >= y1 - 2;
                    if (border && a > 0) edge++;
                }
            Assert.True(ink > 600, icon.Name + " has only " + ink + " inked pixels");
            Assert.True(edge == 0, icon.Name + " has " + edge + " pixels on its edge");
        }
    }
}
