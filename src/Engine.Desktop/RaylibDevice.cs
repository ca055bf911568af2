/*
 * Opens a Raylib window, draws each frame's command list into it and reads the mouse back. Present
 * walks the commands in order, so later ones cover earlier ones, and gets textures through Upload,
 * which caches GPU copies by texture object and version. The constructor creates the GL context
 * that drawing and uploading depend on, and Dispose ends it.
 */
using System.Numerics;
using Raylib_cs;
using EColor = LetterTrail.Engine.Color;

namespace LetterTrail.Engine.Desktop;

/// <summary>The window: Raylib draws the frame's draw list and reports pointer and keys.</summary>
public sealed class RaylibDevice : IDevice, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents keep separate GPU copies. The
    /// version tells whether a copy is out of date.
    /// </summary>
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    public RaylibDevice(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(60);
        // Without this, Raylib treats Escape as a request to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();

    public void PollInput(InputState input)
    {
        var m = Raylib.GetMousePosition();
        // Raylib counts y from the top and the input state from the bottom: in a window 720 high,
        // 100 becomes 620.
        input.SetMousePosition(new Vector2(m.X, Height - m.Y));
        input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
    }

    public void Present(DrawList list)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(list.ClearColor));
        var cmds = list.Commands;
        var pts = list.Points;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Op)
            {
                case DrawOp.FillRect:
                    Raylib.DrawRectangleRec(ToRl(c.Rect), ToRl(c.Color));
                    break;
                case DrawOp.RoundedRect:
                {
                    // Raylib takes roundness as a share of half the shorter side: radius 10 on a
                    // 200 by 40 rectangle gives 20 / 40 = 0.5, and radius 30 is clamped from 1.5
                    // to 1. The minimum of 1 avoids dividing by zero on an empty rectangle.
                    float minSide = MathF.Max(1, MathF.Min(c.Rect.width, c.Rect.height));
                    Raylib.DrawRectangleRounded(ToRl(c.Rect), Math.Clamp(2 * c.Radius / minSide, 0, 1), 12, ToRl(c.Color));
                    break;
                }
                case DrawOp.Circle:
                    Raylib.DrawCircleV(c.Rect.center, c.Radius, ToRl(c.Color));
                    break;
                case DrawOp.Text:
                    if (c.Text != null) Raylib.DrawText(c.Text, (int)c.Rect.x, (int)c.Rect.y, (int)c.FontSize, ToRl(c.Color));
                    break;
                case DrawOp.Quad:
                    if (c.Texture != null)
                    {
                        var tex = Upload(c.Texture);
                        // Uv holds fractions of the texture, while Raylib wants texels: 0.25
                        // across a 256-wide texture is 64.
                        var src = new Rectangle(c.Uv.x * tex.Width, c.Uv.y * tex.Height, c.Uv.width * tex.Width, c.Uv.height * tex.Height);
                        Raylib.DrawTexturePro(tex, src, ToRl(c.Rect), Vector2.Zero, 0, ToRl(c.Color));
                    }
                    else Raylib.DrawRectangleRec(ToRl(c.Rect), ToRl(c.Color));
                    break;
                case DrawOp.Polyline:
                    // Count points make Count - 1 segments, so zero or one point draws nothing.
                    for (int k = 0; k + 1 < c.Count; k++)
                        Raylib.DrawLineEx(pts[c.First + k], pts[c.First + k + 1], c.Width, ToRl(c.Color));
                    break;
                case DrawOp.PushClip:
                    Raylib.BeginScissorMode((int)c.Rect.x, (int)c.Rect.y, (int)c.Rect.width, (int)c.Rect.height);
                    break;
                case DrawOp.PopClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
        // Shows the frame, waits as the target frame rate requires and collects new window events,
        // which the next PollInput reads.
        Raylib.EndDrawing();
    }

    private Raylib_cs.Texture2D Upload(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var e) && e.version == t.Version) return e.tex;
        // On a cache miss e is default and its Id is 0, so only an outdated copy is unloaded.
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        unsafe
        {
            fixed (byte* p = t.Pixels)
            {
                // The image borrows the pinned managed pixels, so it must not be passed to
                // UnloadImage. Loading copies them to the GPU before the pin ends.
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                // The filter is set only on upload, so a changed filterMode shows once Version
                // changes too.
                Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                _textures[t] = (tex, t.Version);
                return tex;
            }
        }
    }

    public bool SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        // The image is in native memory and has to be freed whether or not the export worked.
        Raylib.UnloadImage(img);
        return ok;
    }

    private static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Rectangle ToRl(RectF r) => new(r.x, r.y, r.width, r.height);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Textures belong to the window's GL context, so they are released before it closes.
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
    }
}
