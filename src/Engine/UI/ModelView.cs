namespace LetterTrail.Engine.UI;

/// <summary>
/// Draws a camera's 3D pass at this element's place in its canvas's order, so a model can stand on an overlay
/// screen (overlays otherwise cover every camera). Give it a disabled camera, or the pass is drawn twice.
/// </summary>
public sealed class ModelView : Behaviour, ICanvasDrawable
{
    public Camera? sourceCamera;

    [NoCopy] private CameraPass? _pass;
    [NoCopy] private Camera? _passCamera;

    public void Draw(DrawContext context)
    {
        if (sourceCamera == null) return;
        if (_pass == null || _passCamera != sourceCamera)
        {
            _pass = new CameraPass(sourceCamera);
            _passCamera = sourceCamera;
        }
        var view = _pass.Build(Runtime.Current.Device.Width, Runtime.Current.Device.Height);
        if (view.Items.Count > 0) context.List.Scene3D(view);
    }
}
