/*
 * Paints six white icons from simple shapes. Each property reads a Lazy, so the first use of an
 * icon runs Make and later uses return the same Sprite. Make passes the icon's own drawing action
 * to a painted texture and wraps that in a sprite.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Drawing;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The video screens' white icons (tinted where used), painted once per run.</summary>
internal static class VideoIcons
{
    /// <summary>
    /// The shapes below use fixed pixel coordinates for this size, with the centre near 64.
    /// Changing it alone would shift the icons off centre, not scale them.
    /// </summary>
    private const int Size = 128;
    private static readonly Rgba8 White = Rgba8.White;

    private static readonly Lazy<Sprite> PlayIcon = new(() => Make("video-play", c =>
        c.FillPolygon(new[] { new Vector2(40, 24), new Vector2(108, 64), new Vector2(40, 104) }, White)));

    private static readonly Lazy<Sprite> PauseIcon = new(() => Make("video-pause", c =>
    {
        c.FillRoundedRectangle(32, 24, 24, 80, 6, White);
        c.FillRoundedRectangle(72, 24, 24, 80, 6, White);
    }));

    private static readonly Lazy<Sprite> ReplayIcon = new(() => Make("video-replay", c =>
    {
        var arc = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            // Runs from 60 to 340 degrees in steps of 7, leaving an 80-degree gap on the right. Y
            // grows downwards, hence the minus before the sine; arc[0], at the upper right,
            // carries the arrowhead.
            float a = (60f + i * 7f) * MathF.PI / 180f;
            arc.Add(new Vector2(64 + 38 * MathF.Cos(a), 66 - 38 * MathF.Sin(a)));
        }
        c.StrokePolyline(arc, 14, White);
        var tip = arc[0];
        c.FillPolygon(new[] { tip + new Vector2(-24, -6), tip + new Vector2(14, -18), tip + new Vector2(4, 22) }, White);
    }));

    private static readonly Lazy<Sprite> FullscreenIcon = new(() => Make("video-fullscreen", c =>
    {
        // Each entry is a corner and its inward directions: (106, 22, -1, 1) draws from (106, 54)
        // to the corner and on to (74, 22).
        foreach (var (x, y, dx, dy) in new[] { (22f, 22f, 1f, 1f), (106f, 22f, -1f, 1f), (22f, 106f, 1f, -1f), (106f, 106f, -1f, -1f) })
            c.StrokePolyline(new[] { new Vector2(x, y + dy * 32), new Vector2(x, y), new Vector2(x + dx * 32, y) }, 12, White);
    }));

    private static readonly Lazy<Sprite> DownloadIcon = new(() => Make("video-download", c =>
    {
        c.FillRoundedRectangle(54, 14, 20, 56, 5, White);
        c.FillPolygon(new[] { new Vector2(30, 62), new Vector2(98, 62), new Vector2(64, 96) }, White);
        c.FillRoundedRectangle(22, 100, 84, 14, 6, White);
    }));

    private static readonly Lazy<Sprite> SpinnerIcon = new(() => Make("video-spinner", c =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Peaks at 60 + 7 * 27 = 249, so the cast to byte never overflows.
            byte alpha = (byte)(60 + i * 27);
            c.FillCircle(new Vector2(64 + 42 * MathF.Cos(a), 64 + 42 * MathF.Sin(a)), 8 + i * 0.9f, White.WithAlpha(alpha));
        }
    }));

    public static Sprite Play => PlayIcon.Value;
    public static Sprite Pause => PauseIcon.Value;
    public static Sprite Replay => ReplayIcon.Value;
    public static Sprite Fullscreen => FullscreenIcon.Value;
    public static Sprite Download => DownloadIcon.Value;
    public static Sprite Spinner => SpinnerIcon.Value;

    /// <summary>
    /// The canvas is created inside the callback, so each run of it paints on a fresh one.
    /// </summary>
    private static Sprite Make(string name, Action<Canvas> paint)
        => Sprite.Create(Texture2D.Painted(Size, Size, () =>
        {
            var canvas = new Canvas(Size, Size);
            paint(canvas);
            return canvas.Pixels;
        }, name), name: name);
}
