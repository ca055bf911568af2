using System.Numerics;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// Shapes Raylib has no call for: quads with four free corners and wide polylines with round joins.
/// Everything goes out as quads, like Raylib's own shapes: switching the batch's mode drops its texture.
/// </summary>
internal static class RlglShapes
{
    private const int JoinSegments = 16;
    private static readonly Vector2[] JoinRim = BuildJoinRim();

    /// <summary>Corners and their texture coordinates in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public static void Quad(uint textureId, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One quad per segment and a disc at every inner point. With a texture, u runs along the line: repeated
    /// every width/tiling pixels when tiling is above zero, stretched once over the whole length otherwise.
    /// </summary>
    public static void Polyline(uint textureId, ReadOnlySpan<Vector2> pts, float width, float tiling, Raylib_cs.Color color)
    {
        if (pts.Length < 2 || width <= 0) return;
        float half = width * 0.5f;
        float total = 0;
        for (int i = 0; i + 1 < pts.Length; i++) total += Vector2.Distance(pts[i], pts[i + 1]);
        if (total <= 1e-4f) return;
        float uPerPixel = tiling > 0 ? tiling / width : 1f / total;

        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float travelled = 0;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float len = Vector2.Distance(a, b);
            if (len <= 1e-4f) continue;
            var d = (b - a) / len;
            var n = new Vector2(-d.Y, d.X) * half;
            float u0 = travelled * uPerPixel, u1 = (travelled + len) * uPerPixel;
            Vertex(a + n, u0, 0); Vertex(b + n, u1, 0); Vertex(b - n, u1, 1); Vertex(a - n, u0, 1);
            travelled += len;
        }
        travelled = Vector2.Distance(pts[0], pts[1]);
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Join(pts[i], half, travelled * uPerPixel);
            travelled += Vector2.Distance(pts[i], pts[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Join(Vector2 centre, float radius, float u)
    {
        for (int k = 0; k < JoinSegments; k++)
        {
            var r0 = JoinRim[k];
            var r1 = JoinRim[k + 1];
            // A triangle as a quad with its last corner repeated, so the batch never changes mode.
            Vertex(centre, u, 0.5f);
            Vertex(centre + r1 * radius, u, 0.5f + 0.5f * r1.Y);
            Vertex(centre + r0 * radius, u, 0.5f + 0.5f * r0.Y);
            Vertex(centre + r0 * radius, u, 0.5f + 0.5f * r0.Y);
        }
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2[] BuildJoinRim()
    {
        var rim = new Vector2[JoinSegments + 1];
        for (int k = 0; k <= JoinSegments; k++)
        {
            float t = MathF.Tau * k / JoinSegments;
            rim[k] = new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
        return rim;
    }
}
