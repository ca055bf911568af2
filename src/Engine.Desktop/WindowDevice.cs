using System.Numerics;
using Raylib_cs;
using EColor = LetterTrail.Engine.Color;

namespace LetterTrail.Engine.Desktop;

/// <summary>The window: Raylib draws the frame's draw list and reports pointer and keys.</summary>
public sealed class WindowDevice : IDevice, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly DesktopInput _input = new();
    private readonly ClipStack _clips = new();
    private readonly Typography.WindowTextRenderer _text = new();
    internal Typography.WindowTextRenderer Text => _text;
    private Scene3D.SceneRenderer? _scene;
    private DrawList? _lastPresented;
    private bool _disposed;
    private readonly IDisposable _display;
    private bool _cursorHidden;
    // Without multisampling, polylines fade their rim over a pixel instead.
    private readonly float _lineFeather;

    /// <param name="multisampling">4x multisampling: smoother shape edges for about 150 ms more start and 30 MB more memory.</param>
    public WindowDevice(int width, int height, string title, bool multisampling = false)
    {
        // The check's connection stays open while the window is up, so the X server cannot reset between the
        // check and the window's own connection, and it watches for the server going away.
        _display = DisplayProbe.Hold(out var problem) ?? throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        _lineFeather = multisampling ? 0f : 1f;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened on display " + Environment.GetEnvironmentVariable("DISPLAY"));
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(60);
        // Escape belongs to the game (back buttons), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();

    public void PollInput(InputState input) => _input.Poll(input, Height);

    public void Present(DrawList list)
    {
        _textures.ReleaseCollected();
        if (list.HideSystemCursor != _cursorHidden)
        {
            _cursorHidden = list.HideSystemCursor;
            if (_cursorHidden) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
        Raylib.BeginDrawing();
        Execute(list);
        Raylib.EndDrawing();
        _lastPresented = list;
    }

    /// <summary>
    /// The back buffer is undefined once swapped, so the last draw list (still intact until the next frame
    /// rebuilds it) is drawn again and read back before its swap: the picture is the frame just presented.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastPresented == null) return false;
        Raylib.BeginDrawing();
        Execute(_lastPresented);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try { return WritePng(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    private static unsafe bool WritePng(Image img, string path)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
        if (data == null || size <= 0) return false;
        try
        {
            SafeFiles.WriteAllBytesAtomic(path, new ReadOnlySpan<byte>(data, size).ToArray());
            return true;
        }
        finally { Raylib.MemFree(data); }
    }

    private void Execute(DrawList list)
    {
        // Mirrored quads and strokes turned backwards must still show.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRl(list.ClearColor));
        _clips.Reset();
        var cmds = list.Commands;
        var pts = list.Points;
        var uvs = list.PointUvs;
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
                    float minSide = MathF.Max(1, MathF.Min(c.Rect.width, c.Rect.height));
                    Raylib.DrawRectangleRounded(ToRl(c.Rect), Math.Clamp(2 * c.Radius / minSide, 0, 1), 12, ToRl(c.Color));
                    break;
                }
                case DrawOp.Circle:
                    Raylib.DrawCircleV(c.Rect.center, c.Radius, ToRl(c.Color));
                    break;
                case DrawOp.Text:
                    _text.Draw(c);
                    break;
                case DrawOp.Quad:
                    RlglShapes.Quad(TextureId(c.Texture), pts.Slice(c.First, 4), uvs.Slice(c.First, 4), ToRl(c.Color));
                    break;
                case DrawOp.Polyline:
                    RlglShapes.Polyline(TextureId(c.Texture), pts.Slice(c.First, c.Count), c.Width, c.Texture == null ? 0 : c.Tiling, ToRl(c.Color), _lineFeather);
                    break;
                case DrawOp.PushClip:
                    Scissor(_clips.Push(c.Rect));
                    break;
                case DrawOp.Scene3D:
                    if (c.Source is RenderView view)
                    {
                        _scene ??= new Scene3D.SceneRenderer(_textures);
                        _scene.Draw(view, _text, _clips.Current);
                        // The pass may have scissored to its own part of the screen: the clip in force comes back.
                        if (_clips.Current is { } clip) Scissor(clip);
                        else Raylib.EndScissorMode();
                    }
                    break;
                case DrawOp.PopClip:
                    if (_clips.Pop(out var outer)) Scissor(outer);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private uint TextureId(Texture2D? t) => t == null ? Rlgl.GetTextureIdDefault() : _textures.Get(t).Id;

    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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
        _scene?.Dispose();
        _textures.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
        _display.Dispose();
    }
}
