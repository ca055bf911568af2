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
    /// A feather above zero (used without multisampling) fades the outline over that many pixels, centred
    /// on the edge, so the line keeps a smooth rim at the cost of a few more quads.
    /// </summary>
    public static void Polyline(uint textureId, ReadOnlySpan<Vector2> pts, float width, float tiling, Raylib_cs.Color color, float feather = 0f)
    {
        if (pts.Length < 2 || width <= 0) return;
        float half = width * 0.5f;
        float total = 0;
        for (int i = 0; i + 1 < pts.Length; i++) total += Vector2.Distance(pts[i], pts[i + 1]);
        if (total <= 1e-4f) return;
        float uPerPixel = tiling > 0 ? tiling / width : 1f / total;
        // The solid core ends half a feather inside the edge, the fade half a feather outside it.
        feather = MathF.Min(feather, width);
        float core = half - feather * 0.5f, rim = half + feather * 0.5f;
        var solid = color;
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);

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
            var side = new Vector2(-d.Y, d.X);
            var n = side * core;
            float u0 = travelled * uPerPixel, u1 = (travelled + len) * uPerPixel;
            Vertex(a + n, u0, 0); Vertex(b + n, u1, 0); Vertex(b - n, u1, 1); Vertex(a - n, u0, 1);
            if (feather > 0)
            {
                var o = side * rim;
                Vertex(a + o, u0, 0, clear); Vertex(b + o, u1, 0, clear); Vertex(b + n, u1, 0, solid); Vertex(a + n, u0, 0, solid);
                Vertex(a - n, u0, 1, solid); Vertex(b - n, u1, 1, solid); Vertex(b - o, u1, 1, clear); Vertex(a - o, u0, 1, clear);
                Rlgl.Color4ub(solid.R, solid.G, solid.B, solid.A);
            }
            travelled += len;
        }
        travelled = Vector2.Distance(pts[0], pts[1]);
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Join(pts[i], core, travelled * uPerPixel);
            if (feather > 0) JoinRimFade(pts[i], core, rim, travelled * uPerPixel, solid, clear);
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

    private static void JoinRimFade(Vector2 centre, float inner, float outer, float u, Raylib_cs.Color solid, Raylib_cs.Color clear)
    {
        for (int k = 0; k < JoinSegments; k++)
        {
            var r0 = JoinRim[k];
            var r1 = JoinRim[k + 1];
            Vertex(centre + r0 * inner, u, 0.5f + 0.5f * r0.Y, solid);
            Vertex(centre + r0 * outer, u, 0.5f + 0.5f * r0.Y, clear);
            Vertex(centre + r1 * outer, u, 0.5f + 0.5f * r1.Y, clear);
            Vertex(centre + r1 * inner, u, 0.5f + 0.5f * r1.Y, solid);
        }
        Rlgl.Color4ub(solid.R, solid.G, solid.B, solid.A);
    }

    private static void Vertex(Vector2 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p, u, v);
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
