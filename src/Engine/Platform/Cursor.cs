using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>How a cursor image is meant to be drawn; the window always draws it in software.</summary>
public enum CursorMode { Auto, ForceSoftware }

/// <summary>
/// The pointer's look. The window offers only the system's own shapes, so an image cursor is drawn
/// by the engine as the last thing of the frame, with the system cursor hidden meanwhile.
/// </summary>
public static class Cursor
{
    /// <summary>Shows the image with its hot spot (pixels from its top-left) on the pointer; none restores the system cursor.</summary>
    public static void SetCursor(Texture2D? texture, Vector2 hotspot, CursorMode mode = CursorMode.Auto)
        => SoftwareCursor.Of(Runtime.Current).Set(texture, hotspot, mode);

    public static Texture2D? current => SoftwareCursor.Of(Runtime.Current).Texture;
    public static Vector2 hotspot => SoftwareCursor.Of(Runtime.Current).Hotspot;
    public static CursorMode mode => SoftwareCursor.Of(Runtime.Current).Mode;
}

internal sealed class SoftwareCursor
{
    private readonly Runtime _runtime;

    private SoftwareCursor(Runtime runtime) { _runtime = runtime; }

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt => rt.AddSystem(FrameStage.Cursor, Of(rt).Draw));

    internal static SoftwareCursor Of(Runtime rt) => rt.GetService<SoftwareCursor>() ?? Create(rt);

    private static SoftwareCursor Create(Runtime rt) => rt.GetOrAddService(() => new SoftwareCursor(rt));

    public Texture2D? Texture { get; private set; }
    public Vector2 Hotspot { get; private set; }
    public CursorMode Mode { get; private set; }

    public void Set(Texture2D? texture, Vector2 hotspot, CursorMode mode)
    {
        Texture = texture;
        Hotspot = texture == null ? Vector2.Zero : hotspot;
        Mode = mode;
    }

    private void Draw()
    {
        var list = _runtime.DrawList;
        var tex = Texture;
        if (tex == null || !tex.IsAlive())
        {
            list.HideSystemCursor = false;
            return;
        }
        list.HideSystemCursor = true;
        var p = _runtime.Input.MousePosition;
        // The pointer is bottom-left based; the draw list is top-left based.
        var topLeft = new Vector2(p.X - Hotspot.X, _runtime.Device.Height - p.Y - Hotspot.Y);
        list.Texture(tex, new RectF(topLeft.X, topLeft.Y, tex.width, tex.height), new RectF(0, 0, 1, 1), Color.white, tex);
    }
}
