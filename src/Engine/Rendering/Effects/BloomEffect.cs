/*
 * Builds a glow from a chain of ever smaller temporaries and writes the result to the destination.
 * OnRenderImage filters the source into a half-size level, shrinks that step by step, then walks
 * back up, drawing each level into the next larger one. Each temporary is released once it has
 * been read, so none is still held when the method returns normally.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>
/// Bright parts glow: half-size down-sampling with a soft threshold, then up-sampling added back level
/// by level, then the source with the bloom added (or the bloom alone when debugging).
/// </summary>
public sealed class BloomEffect : ImageEffect
{
    private const int BoxDownPrefilterPass = 0;
    private const int BoxDownPass = 1;
    private const int BoxUpPass = 2;
    private const int ApplyBloomPass = 3;
    private const int DebugBloomPass = 4;
    private const int Slots = 16;

    private static readonly int FilterId = Shader.PropertyToID("_Filter");
    private static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    private static readonly int SourceTexId = Shader.PropertyToID("_SourceTex");

    public Shader bloomShader = BuiltinShaders.Bloom;
    public float intensity = 1f;
    /// <summary>
    /// Levels wanted: values below 1 still give one level, and Slots is the upper limit.
    /// </summary>
    public int iterations = 4;
    public float threshold = 1f;
    public float softThreshold = 0.5f;
    public bool debug;

    [NoCopy] private readonly RenderTexture?[] _textures = new RenderTexture?[Slots];
    [NoCopy] private Material? _bloom;

    /// <summary>The material made on first use (null before); kept for the component's life.</summary>
    public Material? bloomMaterial => _bloom;

    public static float GammaToLinear(float x) => x <= 0.04045f ? x / 12.92f : MathF.Pow((x + 0.055f) / 1.055f, 2.4f);

    public override void OnRenderImage(RenderTexture source, RenderTexture destination, IImageEffectDevice device)
    {
        // bloomShader is read only here, so assigning another shader later has no effect while
        // this material exists.
        _bloom ??= new Material(bloomShader, "Bloom (hidden)");
        float knee = threshold * softThreshold;
        // With threshold 1 and softThreshold 0.5 the knee is 0.5 and the vector is about (1, 0.5,
        // 1, 0.5). The small constant keeps the division finite when the knee is 0.
        _bloom.SetVector(FilterId, new Vector4(threshold, threshold - knee, 2f * knee, 0.25f / (knee + 0.00001f)));
        _bloom.SetFloat(IntensityId, GammaToLinear(intensity));

        int width = source.width / 2, height = source.height / 2;
        // Nothing to bloom in an image under two pixels across (a minimised window): pass it through.
        if (width < 1 || height < 1)
        {
            device.Blit(source, destination, ImageEffectChain.CopyMaterial, 0);
            return;
        }
        var format = source.format;
        var current = _textures[0] = device.GetTemporary(width, height, 0, format);
        device.Blit(source, current, _bloom, BoxDownPrefilterPass);
        int n = 1;
        int levels = Math.Min(iterations, Slots);
        for (int i = 1; i < levels; i++)
        {
            // Halving only from 4 pixels up keeps these levels at least 2 pixels a side: a 100x60
            // source gives 50x30, 25x15, 12x7 and 6x3, then stops.
            if (height < 4 || width < 4) break;
            width /= 2;
            height /= 2;
            var next = _textures[i] = device.GetTemporary(width, height, 0, format);
            device.Blit(current, next, _bloom, BoxDownPass);
            current = next;
            n++;
        }
        // Starts at n - 2 because current is already the smallest level, n - 1; with a single
        // level the loop is skipped.
        for (int j = n - 2; j >= 0; j--)
        {
            var target = _textures[j]!;
            _textures[j] = null;
            device.Blit(current, target, _bloom, BoxUpPass);
            device.ReleaseTemporary(current);
            current = target;
        }
        if (debug) device.Blit(current, destination, _bloom, DebugBloomPass);
        else
        {
            // The blit's own source is the bloom, so the camera image has to reach the shader
            // through a separate property.
            _bloom.SetTexture(SourceTexId, source);
            device.Blit(current, destination, _bloom, ApplyBloomPass);
        }
        device.ReleaseTemporary(current);
        // The upward loop leaves slot n - 1 set; clearing it drops the reference to a temporary
        // already given back.
        for (int i = 0; i < Slots; i++) _textures[i] = null;
    }

    protected override void OnDestroy() => _bloom = null;
}
