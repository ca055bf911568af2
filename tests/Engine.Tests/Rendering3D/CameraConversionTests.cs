/*
 * Checks the camera's conversions between world, viewport and screen against hand-computed points,
 * and against the matrices given to GL. MakeCamera supplies the camera; expected values assume a
 * 1920x1080 screen whose y grows upwards. RenderBoundary turns the engine's view into GL's, so a
 * point can be projected along both paths and the pixels compared. The last tests narrow a
 * CameraPass to part of the screen, given from the top left, and check its viewport, projection
 * and items.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>Camera conversions, orthographic and perspective, and the left-handed world against GL's right-handed path.</summary>
public sealed class CameraConversionTests : EngineTest
{
    /// <summary>
    /// The size of 5 is half the visible height and the field of view of 60 degrees is vertical;
    /// the expected numbers in the tests rest on both. Angles are in degrees.
    /// </summary>
    private Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 5;
        cam.fieldOfView = 60;
        cam.transform.position = position;
        cam.transform.localEulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Compares by distance, because the conversions go through float matrices. Callers widen the
    /// tolerance for pixel values and for longer chains of conversions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Half the width is 5 * 16/9, about 8.89. In the last row x 0.75 is half of that right of the
    /// centre, and y -0.5 is a full screen height below it: 1 - 10 = -9. Viewport points outside 0
    /// to 1 are valid and not clamped.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> OrthoViewportPoints => new()
    {
        // viewport x, y, depth -> world x, y, z, for half height 5 on a 1920x1080 screen, camera at (2, 1, -10)
        { 0.5f, 0.5f, 0f, 2f, 1f, -10f },
        { 0f, 0f, 0f, 2f - 5f * 16f / 9f, -4f, -10f },
        { 1f, 1f, 3f, 2f + 5f * 16f / 9f, 6f, -7f },
        { 0.75f, -0.5f, 0f, 2f + 2.5f * 16f / 9f, -9f, -10f },
    };

    [Theory]
    [MemberData(nameof(OrthoViewportPoints))]
    public void Orthographic_viewport_and_screen_points_map_to_the_world_and_back(float vx, float vy, float d, float wx, float wy, float wz)
    {
        var cam = MakeCamera(true, new Vector3(2, 1, -10), Vector3.Zero);
        var world = new Vector3(wx, wy, wz);
        Near(world, cam.ViewportToWorldPoint(new Vector3(vx, vy, d)));
        // Screen points are viewport points times the screen size, with depth passed through
        // unchanged.
        Near(world, cam.ScreenToWorldPoint(new Vector3(vx * 1920, vy * 1080, d)));
        Near(new Vector3(vx * 1920, vy * 1080, d), cam.WorldToScreenPoint(world), 1e-2f);
    }

    public static TheoryData<bool, Vector3, Vector3, Vector3> KnownPoints => new()
    {
        // orthographic?, camera position, camera Euler angles, a world point that must land right of and above the centre
        { true, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(1, 1, 0) },
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 5) },
        // Yaw 90 turns +z into +x, so the camera's right is -z.
        { false, Vector3.Zero, new Vector3(0, 90, 0), new Vector3(5, 1, -1) },
        { true, new Vector3(0, 2, 0), new Vector3(0, 90, 0), new Vector3(5, 3, -1) },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void A_known_point_lands_at_the_same_pixel_through_the_world_and_through_GL(bool ortho, Vector3 position, Vector3 euler, Vector3 point)
    {
        var cam = MakeCamera(ortho, position, euler);
        var engine = cam.WorldToScreenPoint(point);
        // Without this check both paths could agree on the same mirrored pixel and the test would
        // still pass.
        Assert.True(engine.X > 960 && engine.Y > 540, "the point should be right of and above the centre, it is at " + engine);
        var view = RenderBoundary.View(cam.worldToCameraMatrix);
        var gl = RenderBoundary.ToScreen(point, view, cam.projectionMatrix, 1920, 1080);
        Assert.True(MathF.Abs(gl.X - engine.X) < 0.5f && MathF.Abs(gl.Y - engine.Y) < 0.5f, "GL puts it at " + gl + ", the world at " + engine);
        Assert.True(gl.Z > 0, "in front of the camera GL's clip w is positive");
        // GL's eye looks along -z: the mirrored view puts the point at negative eye z.
        Assert.True(Vector3.Transform(point, view).Z < 0);
    }

    [Fact]
    public void A_point_behind_the_perspective_camera_has_no_screen_position_and_a_negative_clip_w()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Behind a perspective camera the divide by depth would give a mirrored but plausible
        // pixel, so the engine answers NaN. The GL path still returns a value, whose sign tells
        // the two sides apart.
        Assert.True(float.IsNaN(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).X));
        var gl = RenderBoundary.ToScreen(new Vector3(0, 0, -5), RenderBoundary.View(cam.worldToCameraMatrix), cam.projectionMatrix, 1920, 1080);
        Assert.True(gl.Z < 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_point_rays_pass_through_the_world_point_under_the_pixel(bool ortho)
    {
        // Pitch and yaw are both non-zero, so a swapped axis or a wrong rotation order would move
        // the result.
        var cam = MakeCamera(ortho, new Vector3(0, 1, -8), new Vector3(10, 20, 0));
        var target = new Vector3(1.5f, 0.5f, 2f);
        var s = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Projects the target onto the ray, which finds the nearest point on it only if dir has
        // length 1. A direction of another length fails here as well as a ray that misses.
        var along = Vector3.Dot(target - origin, dir);
        Near(target, origin + dir * along, 1e-2f);
    }

    [Fact]
    public void Perspective_depth_scales_the_visible_height_by_the_vertical_field_of_view()
    {
        // With 60 degrees in all, the half angle is 30, so the top edge at depth 10 is about 5.77
        // above the axis. Depth is measured along the view axis, not along the slanted ray, hence
        // z stays 10.
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // At distance 10 the top edge is 10 * tan(30 degrees) above the axis.
        Near(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10)));
    }

    public static TheoryData<bool, int, int, int, int> Crops => new()
    {
        // orthographic?, the pass's part of a 1920x1080 screen (top-left origin)
        { true, 700, 300, 420, 560 },
        { false, 700, 300, 420, 560 },
        { true, 0, 0, 1920, 540 },
        { false, 1500, 900, 420, 180 },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void A_pass_narrowed_to_part_of_the_screen_puts_every_point_on_the_pixel_the_whole_screen_would(bool ortho, int x, int y, int w, int h)
    {
        var cam = MakeCamera(ortho, new Vector3(0, 1, -8), new Vector3(10, 20, 0));
        var go = new GameObject("piece");
        // The pass needs something to draw, or the later check that its items are not empty would
        // fail.
        go.AddComponent<MeshRenderer>().mesh = Primitives.Box(1);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(BuiltinShaders.Unlit, "m");
        var pass = new CameraPass(cam);
        var full = pass.Build(1920, 1080);
        // Taken before the second Build, so the comparison does not depend on the first result
        // staying unchanged.
        var fullProjection = full.projection;
        var part = pass.Build(1920, 1080, new RectF(x, y, w, h));
        Assert.Equal(new PixelRect(x, y, w, h), part.viewport);
        Assert.NotEmpty(part.Items);
        foreach (var point in new[] { new Vector3(1.5f, 0.5f, 2f), new Vector3(-2, 3, 0), new Vector3(0.2f, -1, 6) })
        {
            // The whole-screen projection and the part's own are applied to the same view; only
            // the projection and target size differ. For the crop 700, 300, 420, 560 the part's
            // bottom edge is 1080 - 300 - 560 = 220 pixels up, which is added to the local y.
            var whole = RenderBoundary.ToScreen(point, part.view, fullProjection, 1920, 1080);
            var local = RenderBoundary.ToScreen(point, part.view, part.projection, w, h);
            // GL's window y grows upwards from the bottom edge of the part.
            var placed = new Vector2(x + local.X, 1080 - y - h + local.Y);
            Assert.True(Vector2.Distance(new Vector2(whole.X, whole.Y), placed) < 0.05f, point + ": whole screen " + whole + ", narrowed " + placed);
        }
    }

    [Fact]
    public void A_narrowed_pass_covers_whole_pixels_on_the_screen_and_draws_nothing_off_it()
    {
        var cam = MakeCamera(true, new Vector3(0, 1, -8), Vector3.Zero);
        var go = new GameObject("piece");
        go.AddComponent<MeshRenderer>().mesh = Primitives.Box(1);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(BuiltinShaders.Unlit, "m");
        var pass = new CameraPass(cam);
        // Edges are rounded outwards: x runs from 10.4 to 110.6, so pixels 10 to 111, 101 wide; y
        // runs from 20.6 to 70.7, so 20 to 71, 51 high.
        Assert.Equal(new PixelRect(10, 20, 101, 51), pass.Build(1920, 1080, new RectF(10.4f, 20.6f, 100.2f, 50.1f)).viewport);
        // Clipped to the screen: 30 of the 80 columns lie left of it, and of the 200 rows only 80
        // remain above 1080.
        Assert.Equal(new PixelRect(0, 1000, 50, 80), pass.Build(1920, 1080, new RectF(-30, 1000, 80, 200)).viewport);
        // One area starts exactly at the right edge, one ends left of the screen and one has no
        // width. All must give an empty viewport and no items, even though the box is in the
        // scene.
        foreach (var off in new[] { new RectF(1920, 0, 100, 100), new RectF(-200, 300, 100, 100), new RectF(500, 500, 0, 40) })
        {
            var view = pass.Build(1920, 1080, off);
            Assert.True(view.viewport.IsEmpty, off + " gave " + view.viewport);
            Assert.Empty(view.Items);
        }
    }
}
