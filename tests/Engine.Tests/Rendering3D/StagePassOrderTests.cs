/*
 * Renders one frame of a mixed scene and compares the order of the draw commands with the order
 * the layers should appear in. WorldSprite makes the world-space canvases, while the test adds the
 * model, the line and the overlay itself. Commands are reduced to short names, and runs of the
 * same name are merged before the comparison.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>A stage mixing world sprites, a 3D model, a world line, world buttons and overlay UI, in the draw list.</summary>
public sealed class StagePassOrderTests : EngineTest
{
    /// <summary>
    /// A 100 by 100 canvas scaled by 0.01 covers one world unit, a size comparable to the model.
    /// The image is named after the canvas, and that name is what the draw list is checked for.
    /// </summary>
    private static Image WorldSprite(string name, Camera cam, int order, Vector3 at, Color color)
    {
        var canvas = UiFactory.CreateCanvas(name, order);
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        canvas.rectTransform.sizeDelta = new Vector2(100, 100);
        canvas.rectTransform.position = at;
        canvas.rectTransform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var img = UiFactory.CreateImage(name + " image", canvas.transform, null, color);
        img.rectTransform.Fill();
        return img;
    }

    [Fact]
    public void Background_then_model_then_lines_and_world_buttons_then_overlay()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // Sorting order decides here, with the model between the negative and the positive orders:
        // -10, model, 5, 10.
        WorldSprite("background", cam, -10, new Vector3(0, 0, 5), Color.yellow);
        var model = new GameObject("rabbit").AddComponent<MeshRenderer>();
        model.mesh = Primitives.Sphere(1);
        model.sharedMaterial = new Material(BuiltinShaders.Lit);
        var line = new GameObject("line").AddComponent<PolylineRenderer>();
        line.useWorldSpace = true;
        line.positionCount = 2;
        // The line lies at z = 5, behind the model as seen from z = -10, and must still be drawn
        // after it because of its sorting order.
        line.SetPosition(0, new Vector3(-2, 0, 5));
        line.SetPosition(1, new Vector3(2, 0, 5));
        line.sortingOrder = 5;
        WorldSprite("balloon", cam, 10, new Vector3(1, 1, -5), Color.red);
        // Even with the lowest order in the scene, -100, the overlay has to come last.
        var overlay = UiFactory.CreateCanvas("overlay", -100);
        UiFactory.CreateImage("home", overlay.transform, null, Color.green).rectTransform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        Host.Frame();
        var order = new List<string>();
        foreach (var c in Host.Device.LastFrame!.Commands)
        {
            string what = c.Op == DrawOp.Scene3D ? "3d" : c.Op == DrawOp.Polyline ? "line" : (c.Source as EngineObject)?.Name ?? c.Op.ToString();
            // One object may issue several commands in a row; they count as one entry. A name that
            // returns after another one is listed again and fails the test.
            if (order.Count == 0 || order[^1] != what) order.Add(what);
        }
        Assert.Equal(new[] { "background image", "3d", "line", "balloon image", "home" }, order);
    }
}
