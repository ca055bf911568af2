using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// The one place where the world's left-handed, y-up frame (+z away from the viewer) meets GL's
/// right-handed eye space (the eye looks along -z). The view matrix gets a z mirror; the screen image
/// is unchanged by it, so the clockwise front faces of the world stay clockwise on screen, and the
/// device culls GL's counter-clockwise "front" instead of its back.
/// </summary>
public static class RenderBoundary
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL world-to-eye from a world-to-camera matrix of the world's convention.</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => worldToCamera * MirrorZ;

    /// <summary>Row-vector GL projection: perspective from the vertical field of view, or orthographic from the half height.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
        => camera.orthographic
            ? Orthographic(camera.orthographicSize, aspect, camera.nearClipPlane, camera.farClipPlane)
            : Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
        => new(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>Where a world point lands through GL matrices: pixels, origin bottom-left, and the clip w.</summary>
    public static Vector3 ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        if (clip.W == 0) return new Vector3(float.NaN, float.NaN, 0);
        return new Vector3((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height, clip.W);
    }
}
