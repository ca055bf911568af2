using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Avatar.Common;

/// <summary>
/// A 0..1 slider that turns its value into a colour along a gradient (or a strip texture) and reports
/// that colour on every set, also when the value did not change.
/// </summary>
public sealed class ColorSlider : Slider
{
    public sealed class ColorEvent : EngineEvent<Color> { }

    public RawImage? colorImage;
    public GradientData? gradientData;
    public Texture2D? textureGradientData;
    public Texture2D? visibleTextureGradientData;
    /// <summary>Stored for the slider's users, which decide whether the colour's alpha is applied.</summary>
    public bool useAlpha = true;
    public ColorEvent onValueChangedColor { get; private set; } = new();
    private Color _currentColor;

    protected override void Awake()
    {
        base.Awake();
        if (colorImage == null) return;
        colorImage.texture = visibleTextureGradientData ?? textureGradientData
            ?? (gradientData != null ? TextureHelpers.CreateByGradient(gradientData.gradient, 32, 1, true) : null);
    }

    protected override void Set(float input, bool sendCallback)
    {
        base.Set(input, sendCallback);
        Color color;
        if (textureGradientData != null)
            color = textureGradientData.GetPixel((int)(textureGradientData.width * input), 1);
        else if (gradientData != null)
            color = gradientData.gradient.Evaluate(input);
        else
            return; // neither source set: a set-up fault of the scene, no colour to report
        _currentColor = color;
        onValueChangedColor.Invoke(color);
    }

    public Color GetColor() => _currentColor;

    public void Randomize() => value = (float)(ListHelpers.rng.Next(0, 16777217) / 16777216.0);
}
