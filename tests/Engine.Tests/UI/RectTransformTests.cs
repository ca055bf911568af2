/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a
 * rectangle and a local position, and how these follow later changes. The layout tests build small
 * trees with UiFactory and read the results at once, without running a frame. The screen point
 * test uses a canvas and runs frames, first without and then with a camera. CanvasScaler is tested
 * alone, and the two comparers give vector assertions a tolerance.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class RectTransformTests : UiTest
{
    // Parent 400x200 with its pivot in the middle, so its rect runs from (-200,-100) to (200,100).
    public static TheoryData<float[], float[]> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta  ->  rect x, y, w, h, local x, y
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { -50, -25, 100, 50, 0, 0 } },
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { 0, 0, 100, 50, -190, -80 } },
        { new float[] { 1, 1, 1, 1, 1, 1, -10, -10, 80, 40 }, new float[] { -80, -40, 80, 40, 190, 90 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { -200, -100, 400, 200, 0, 0 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20 }, new float[] { -180, -90, 360, 180, 0, 0 } },
        { new float[] { 0, 0, 1, 1, 0, 1, 5, -5, -40, -20 }, new float[] { 0, -180, 360, 180, -195, 95 } },
        { new float[] { 0, .5f, 1, .5f, .5f, 0, 0, 0, 0, 60 }, new float[] { -200, 0, 400, 60, 0, 0 } },
        { new float[] { .25f, 0, .75f, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { -100, -100, 200, 200, 0, 0 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 30, -40, 120, 60 }, new float[] { 0, -60, 120, 60, -170, 60 } },
    };

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta; position is the pivot's place
    /// within the anchors plus anchoredPosition. With anchors 0 to 1, pivot (0, 1), position (5,
    /// -5) and delta (-40, -20), the size is 400 - 40 = 360 by 200 - 20 = 180, x is -200 + 5 = -195
    /// and y is 100 - 5 = 95. The rect is measured from the pivot, hence its corner at (0, -180).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_and_position_follow_anchors_pivot_position_and_size(float[] i, float[] e)
    {
        var parent = UiFactory.Rect("Parent", null);
        parent.sizeDelta = new Vector2(400, 200);
        var rt = UiFactory.Rect("Child", parent);
        rt.Set(new Vector2(i[0], i[1]), new Vector2(i[2], i[3]), new Vector2(i[4], i[5]), new Vector2(i[6], i[7]), new Vector2(i[8], i[9]));
        Assert.Equal(new RectF(e[0], e[1], e[2], e[3]), rt.rect);
        Assert.Equal(new Vector3(e[4], e[5], 0), rt.localPosition);
    }

    [Fact]
    public void Children_recompute_at_once_when_the_parent_or_a_value_changes()
    {
        var parent = UiFactory.Rect("Parent", null);
        parent.sizeDelta = new Vector2(400, 200);
        // A margin of 10 takes 20 off each dimension: 400x200 gives 380x180, and the later 600x300
        // gives 580x280.
        var stretched = UiFactory.Rect("Stretched", parent).Fill(10);
        var corner = UiFactory.Rect("Corner", stretched).Place(new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20));
        Assert.Equal(new RectF(-190, -90, 380, 180), stretched.rect);
        Assert.Equal(new Vector3(190, 90, 0), corner.localPosition);

        parent.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new RectF(-290, -140, 580, 280), stretched.rect);
        Assert.Equal(new Vector3(290, 140, 0), corner.localPosition);

        corner.pivot = new Vector2(0, 0);
        Assert.Equal(new RectF(0, 0, 20, 20), corner.rect);

        var other = UiFactory.Rect("Other", null);
        other.sizeDelta = new Vector2(100, 50);
        // With false, the anchors and offsets are kept, so the margins now apply to the new
        // parent: 100 - 20 = 80 by 50 - 20 = 30.
        stretched.SetParent(other, false);
        Assert.Equal(new RectF(-40, -15, 80, 30), stretched.rect);
        Assert.Equal(new Vector3(40, 15, 0), corner.localPosition);
    }

    [Fact]
    public void Moving_local_position_directly_becomes_the_anchored_position()
    {
        var parent = UiFactory.Rect("Parent", null);
        parent.sizeDelta = new Vector2(400, 200);
        var rt = UiFactory.Rect("Child", parent).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10));
        // The anchor is the parent's lower left corner at (-200, -100), so this point lies (50,
        // 50) from it. That offset is what is kept: at a width of 800 the corner moves to -400 and
        // x becomes -350.
        rt.localPosition = new Vector3(-150, -50, 0);
        Assert.Equal(new Vector2(50, 50), rt.anchoredPosition);
        parent.sizeDelta = new Vector2(800, 200);
        Assert.Equal(new Vector3(-350, -50, 0), rt.localPosition);
    }

    [Fact]
    public void Screen_points_map_to_local_points_with_and_without_a_camera()
    {
        var canvas = NewCanvas();
        var rt = At(canvas.transform, "Box", 100, 100, 200, 100);
        Host.Frame();
        // Screen y counts up, so 120 pixels below the top is 1080 - 120. The box starts at (100,
        // 100), which puts the point 50 right of and 20 below its top-left corner.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(150, 1080 - 120), null, out var local));
        Assert.Equal(new Vector2(50, -20), local, new Vector2Comparer());

        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        // Half the height of an orthographic view: 10.8 units over 1080 pixels makes 100 pixels to
        // the unit.
        cam.orthographicSize = 5.4f;
        camGo.transform.position = new Vector3(0, 0, -10);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10;
        Host.Frame();
        // Through the camera the canvas fills the view, so the same screen point lands on the same local point.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(150, 1080 - 120), cam, out var viaCamera));
        Assert.Equal(new Vector2(50, -20), viaCamera, new Vector2Comparer());
        var screen = cam.WorldToScreenPoint(rt.TransformPoint(new Vector3(50, -20, 0)));
        Assert.Equal(150, screen.X, 2);
        Assert.Equal(960, screen.Y, 2);
        var back = cam.ScreenToWorldPoint(new Vector3(960, 540, 10));
        Assert.Equal(new Vector3(0, 0, 0), back, new Vector3Comparer());
    }

    /// <summary>
    /// The ratios are averaged as logarithms. At 1920x540 they are 1 and 0.5, and 2 to the power (0
    /// - 1) / 2 is 0.7071, where a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1920, 540, 0.7071f)]
    public void Canvas_scaler_blends_width_and_height_logarithmically(int w, int h, float expected)
        => Assert.Equal(expected, new CanvasScaler().ScaleFor(w, h), 3);
}

internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
    /// <summary>
    /// Values within the tolerance count as equal and so must share a hash code, which a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
    public int GetHashCode(Vector3 v) => 0;
}
