using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// World space to screen pixels (origin top-left, y down) for one canvas: directly for overlays, through
/// a camera otherwise. Camera values are taken once per frame so mapping needs no matrix inversion.
/// </summary>
public readonly struct ScreenMapper
{
    private readonly Matrix4x4 _view;
    private readonly float _unitsPerPixel;
    private readonly float _perspectiveK;
    private readonly float _w, _h;

    public Camera? Camera { get; }
    public bool IsOverlay => Camera == null;

    public ScreenMapper(Camera? camera, int screenWidth, int screenHeight)
    {
        Camera = camera;
        _w = screenWidth;
        _h = screenHeight;
        _view = Matrix4x4.Identity;
        _unitsPerPixel = 1;
        _perspectiveK = 0;
        if (camera == null) return;
        _view = camera.transform.worldToLocalMatrix;
        if (camera.orthographic) _unitsPerPixel = camera.orthographicSize * 2 / Math.Max(1, screenHeight);
        else _perspectiveK = 2 * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) / Math.Max(1, screenHeight);
    }

    public Vector2 ToScreen(Vector3 world)
    {
        if (Camera == null) return new Vector2(world.X, _h - world.Y);
        var v = Vector3.Transform(world, _view);
        float upp = _perspectiveK > 0 ? _perspectiveK * MathF.Max(v.Z, 1e-4f) : _unitsPerPixel;
        return new Vector2(v.X / upp + _w * 0.5f, _h - (v.Y / upp + _h * 0.5f));
    }

    /// <summary>The pointer ray for a screen point given bottom-left, y up.</summary>
    public (Vector3 origin, Vector3 direction) Ray(Vector2 screen)
        => Camera == null ? (new Vector3(screen, -1e4f), Vector3.UnitZ) : Camera.ScreenPointToRay(screen);
}
