using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Draws a camera's 3D pass at this element's place in its canvas's order, so a model can stand on an overlay
/// screen (overlays otherwise cover every camera). Give it a disabled camera, or the pass is drawn twice.
/// The pass covers only the element's rectangle (grown by <see cref="Margin"/> on each side for poses that reach
/// past it): the camera's picture lands where it would on the whole screen, and the device renders no more.
/// </summary>
public sealed class ModelView : Behaviour, ICanvasDrawable
{
    /// <summary>Part of the element's size added on each side.</summary>
    public const float Margin = 0.25f;

    public Camera? sourceCamera;

    [NoCopy] private CameraPass? _pass;
    [NoCopy] private Camera? _passCamera;

    public void Draw(DrawContext context)
    {
        if (sourceCamera == null || transform is not RectTransform rt) return;
        if (_pass == null || _passCamera != sourceCamera)
        {
            _pass = new CameraPass(sourceCamera);
            _passCamera = sourceCamera;
        }
        var view = _pass.Build(Runtime.Current.Device.Width, Runtime.Current.Device.Height, ScreenArea(context, rt));
        if (view.Items.Count > 0) context.List.Scene3D(view);
    }

    private static RectF ScreenArea(DrawContext context, RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        float grow = Margin;
        var a = context.Screen(m, new Vector2(r.xMin - r.width * grow, r.yMin - r.height * grow));
        var b = context.Screen(m, new Vector2(r.xMax + r.width * grow, r.yMax + r.height * grow));
        var c = context.Screen(m, new Vector2(r.xMin - r.width * grow, r.yMax + r.height * grow));
        var d = context.Screen(m, new Vector2(r.xMax + r.width * grow, r.yMin - r.height * grow));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
