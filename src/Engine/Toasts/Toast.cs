using System.Numerics;

namespace LetterTrail.Engine;

public readonly record struct ToastMessage(string Text, Color Color, float ShownAt);

/// <summary>
/// Short messages over everything at the top centre, one at a time for a fixed real-time span each,
/// queued so that two in quick succession are both seen. Every shown toast is kept for tests.
/// The top centre holds screen titles, never buttons: a toast covers nothing a finger needs, and it
/// stays narrower than the space between the corner buttons, wrapping a long message.
/// </summary>
public sealed class Toast
{
    public const float ShowSeconds = 2.5f;
    public static readonly Color Red = new(0.82f, 0.18f, 0.18f, 0.95f);
    public static readonly Color Green = new(0.16f, 0.62f, 0.28f, 0.95f);

    private readonly Queue<(string text, Color color)> _queue = new();
    private readonly List<ToastMessage> _shown = new();
    private readonly Runtime _runtime;
    private ToastMessage? _current;

    private Toast(Runtime rt) { _runtime = rt; }

    public static Toast For(Runtime rt) => rt.GetOrAddService(() => new Toast(rt));

    // The engine assembly loads before any runtime exists, so every runtime draws its toasts last.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt =>
    {
        var toasts = For(rt);
        rt.AddSystem(FrameStage.Draw, toasts.Draw);
    });

    public static void Show(string text, Color color) => For(Runtime.Current).Enqueue(text, color);
    public static void Error(string text) => Show(text, Red);
    public static void Success(string text) => Show(text, Green);

    public Font? Font { get; set; }
    public float FontSize { get; set; } = 30f;

    /// <summary>Every toast that has been put on screen, in order.</summary>
    public IReadOnlyList<ToastMessage> Shown => _shown;
    public ToastMessage? Visible => _current;
    public int Pending => _queue.Count;

    public void Enqueue(string text, Color color)
    {
        _queue.Enqueue((text ?? "", color));
        if (_current == null) Next();
    }

    private void Next()
    {
        _current = null;
        if (_queue.Count == 0) return;
        var (text, color) = _queue.Dequeue();
        var m = new ToastMessage(text, color, _runtime.UnscaledTime);
        _current = m;
        _shown.Add(m);
    }

    private void Draw()
    {
        if (_current is { } m && _runtime.UnscaledTime - m.ShownAt >= ShowSeconds) Next();
        if (_current is not { } shown) return;
        var list = _runtime.DrawList;
        float w = _runtime.Device.Width, h = _runtime.Device.Height;
        var face = Typography.FontLibrary.ForText(Font ?? Typography.FontLibrary.Default, shown.Text);
        var layout = _layout ??= new Typography.TextLayout();
        float widest = w * MaxWidthShare - FontSize * 2f;
        layout.Run(shown.Text, Typography.FontLibrary.Get(face), new Typography.TextSettings(FontSize, widest, float.PositiveInfinity, TextAnchor.UpperCenter));
        float boxW = layout.Width + FontSize * 2f, boxH = layout.Height + FontSize * 1.2f;
        var box = new RectF((w - boxW) / 2f, h * TopShare, boxW, boxH);
        list.RoundedRect(box, MathF.Min(boxH, FontSize * 2.2f) / 2f, shown.Color, this);
        float left = (w - widest) / 2f, top = box.y + FontSize * 0.6f;
        foreach (var line in layout.Lines)
            if (line.Visual.Length > 0)
                list.Text(line.Visual, face, layout.FontSize, new Vector2(left + line.X, top + line.Y), line.Width, Color.white, this);
    }

    private const float MaxWidthShare = 0.52f, TopShare = 0.03f;
    private Typography.TextLayout? _layout;
}
