using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Draws the transition cover from its material: with t = (1 - "_Cutoff") / 2, a point is covered when t > 0
/// and the wipe pattern's value there is at most t, so 1 is fully open and -1 fully covered.
/// </summary>
public sealed class WipeCover : Graphic
{
    // Width of the soft edge in pattern values; points just past the edge are partly covered.
    private const float SoftEdge = 0.04f;

    public Material? material;
    /// <summary>Colour of the cover's top-left and bottom-right corners; the cover blends between them.</summary>
    public Color fromColor = UiPalette.Purple;
    public Color toColor = UiPalette.Blue;

    [NoCopy] private Texture2D? _mask;
    [NoCopy] private Texture2D? _maskPattern;
    [NoCopy] private float _maskCutoff = float.NaN;

    /// <summary>The picture drawn over the screen, rebuilt only when the cutoff or the pattern changes.</summary>
    public Texture2D? Mask => _mask;

    /// <summary>Fraction of the screen fully covered at the current cutoff.</summary>
    public float CoveredFraction
    {
        get
        {
            if (!Refresh()) return 0f;
            int covered = 0, total = _mask!.width * _mask.height;
            var px = _mask.Pixels;
            for (int i = 3; i < px.Length; i += 4) if (px[i] == 255) covered++;
            return covered / (float)total;
        }
    }

    protected override void OnPopulate(DrawContext context, in Matrix4x4 world, Color color)
    {
        if (!Refresh()) return;
        context.Rect(world, rectTransform.rect, _mask, new RectF(0, 0, 1, 1), color);
    }

    private bool Refresh()
    {
        if (material == null) return false;
        float cutoff = material.GetFloat(ScreenTransition.CutoffProperty);
        var pattern = material.GetTexture(ScreenTransition.TextureProperty);
        int w = pattern?.width ?? 2, h = pattern?.height ?? 2;
        if (_mask == null || _mask.width != w || _mask.height != h)
        {
            _mask = new Texture2D(w, h, "transition cover");
            _maskCutoff = float.NaN;
        }
        if (cutoff == _maskCutoff && ReferenceEquals(pattern, _maskPattern)) return true;
        _maskCutoff = cutoff;
        _maskPattern = pattern;
        Paint(_mask, pattern, (1f - cutoff) * 0.5f);
        return true;
    }

    private void Paint(Texture2D mask, Texture2D? pattern, float t)
    {
        var dst = mask.Pixels;
        var src = pattern?.Pixels;
        int w = mask.width, h = mask.height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float value = src != null ? src[i] / 255f : 0f;
                float a = t <= 0f ? 0f : Math.Clamp((t + SoftEdge - value) / SoftEdge, 0f, 1f);
                float k = (x / (float)Math.Max(1, w - 1) + y / (float)Math.Max(1, h - 1)) * 0.5f;
                dst[i] = ToByte(fromColor.r + (toColor.r - fromColor.r) * k);
                dst[i + 1] = ToByte(fromColor.g + (toColor.g - fromColor.g) * k);
                dst[i + 2] = ToByte(fromColor.b + (toColor.b - fromColor.b) * k);
                dst[i + 3] = ToByte(a);
            }
        mask.Apply();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
