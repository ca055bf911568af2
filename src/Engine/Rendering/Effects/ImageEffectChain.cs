namespace LetterTrail.Engine;

/// <summary>
/// Runs a camera's enabled effects in order: each gets the previous result and a destination, which is
/// a temporary of the source's size and format, or the back buffer for the last one. A failing effect is
/// logged and its input copied through, so the picture never goes missing.
/// </summary>
public static class ImageEffectChain
{
    private static Material? _copy;

    public static Material CopyMaterial => _copy ??= new Material(BuiltinShaders.Copy, "Copy");

    public static void Run(IReadOnlyList<ImageEffect> effects, RenderTexture source, RenderTexture backBuffer, IImageEffectDevice device)
    {
        int last = -1;
        for (int i = 0; i < effects.Count; i++) if (effects[i].isActiveAndEnabled) last = i;
        if (last < 0)
        {
            device.Blit(source, backBuffer, CopyMaterial, 0);
            return;
        }
        var current = source;
        for (int i = 0; i <= last; i++)
        {
            var effect = effects[i];
            if (!effect.isActiveAndEnabled) continue;
            var dst = i == last ? backBuffer : device.GetTemporary(source.width, source.height, 0, source.format);
            try { effect.OnRenderImage(current, dst, device); }
            catch (Exception ex)
            {
                Log.Exception(ex, "image effect " + effect.GetType().Name + " on '" + effect.Name + "' failed");
                device.Blit(current, dst, CopyMaterial, 0);
            }
            if (!ReferenceEquals(current, source)) device.ReleaseTemporary(current);
            current = dst;
        }
    }
}

/// <summary>A headless effect device: hands out sized temporaries and records every call in order.</summary>
public sealed class RecordingEffectDevice : IImageEffectDevice
{
    public enum CallKind { GetTemporary, Release, Blit }

    public readonly record struct Call(CallKind kind, int width, int height, TargetFormat format, RenderTexture? source, RenderTexture? destination, int pass, Material? material);

    private readonly RenderTexturePool _pool = new();

    public RecordingEffectDevice(bool supportsHalfFloat = true) { SupportsHalfFloat = supportsHalfFloat; }

    public bool SupportsHalfFloat { get; }
    public List<Call> Calls { get; } = new();
    /// <summary>Temporaries handed out and not released.</summary>
    public int Outstanding => _pool.Taken;
    public RenderTexturePool Pool => _pool;

    public IEnumerable<Call> Blits => Calls.Where(c => c.kind == CallKind.Blit);

    public RenderTexture GetTemporary(int width, int height, int depthBits, TargetFormat format)
    {
        var t = _pool.Get(width, height, depthBits, format);
        Calls.Add(new Call(CallKind.GetTemporary, width, height, format, null, t, -1, null));
        return t;
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        Calls.Add(new Call(CallKind.Release, texture.width, texture.height, texture.format, texture, null, -1, null));
        _pool.Release(texture);
    }

    public void Blit(RenderTexture source, RenderTexture destination, Material material, int pass)
    {
        if (pass < 0 || pass >= material.shader.passCount) throw new ArgumentOutOfRangeException(nameof(pass), "shader '" + material.shader.Name + "' has no pass " + pass);
        Calls.Add(new Call(CallKind.Blit, destination.width, destination.height, destination.format, source, destination, pass, material));
    }
}
