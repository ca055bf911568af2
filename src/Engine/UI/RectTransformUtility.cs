using System.Numerics;

namespace LetterTrail.Engine.UI;

public static class RectTransformUtility
{
    /// <summary>
    /// The point in the rectangle's local plane under a screen point (bottom-left origin), through a camera,
    /// or straight on for an overlay canvas (camera null). False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var mapper = new ScreenMapper(camera, Screen.width, Screen.height);
        return ToLocal(rect, mapper.Ray(screenPoint), out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.rect.Contains(p);

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        worldPoint = rect.TransformPoint(new Vector3(local, 0));
        return true;
    }

    internal static bool ToLocal(Transform t, (Vector3 origin, Vector3 direction) ray, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(t.localToWorldMatrix, out var inv)) return false;
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float s = -o.Z / d.Z;
        var p = o + d * s;
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
