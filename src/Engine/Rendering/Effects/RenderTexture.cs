using System.Numerics;

namespace LetterTrail.Engine;

public enum TargetFormat { Rgba8, RgbaHalf }

/// <summary>
/// An off-screen image a camera or an effect draws into. The engine keeps its size and format; the
/// device keeps the pixels (in <see cref="DeviceHandle"/>). The back buffer is one too, with
/// <see cref="isBackBuffer"/> set.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, TargetFormat format, int depthBits = 0, string name = "render target", bool isBackBuffer = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render target needs a positive size, not " + width + "x" + height);
        this.width = width;
        this.height = height;
        this.format = format;
        this.depthBits = depthBits;
        this.isBackBuffer = isBackBuffer;
        Name = name;
    }

    public int width { get; }
    public int height { get; }
    public TargetFormat format { get; }
    public int depthBits { get; }
    public bool isBackBuffer { get; }
    /// <summary>(1/w, 1/h, w, h), what the passes receive as "_MainTex_TexelSize".</summary>
    public Vector4 texelSize => new(1f / width, 1f / height, width, height);
    /// <summary>The device's framebuffer and colour texture; null until the device made them.</summary>
    public object? DeviceHandle { get; set; }
    /// <summary>Set while the pool holds it for reuse.</summary>
    internal bool Pooled;
}

/// <summary>What an image effect draws with: temporaries and blits. The window's GL device and the recording device implement it.</summary>
public interface IImageEffectDevice
{
    /// <summary>True when the 16-bit float format can be rendered into (else the camera uses Rgba8).</summary>
    bool SupportsHalfFloat { get; }
    RenderTexture GetTemporary(int width, int height, int depthBits, TargetFormat format);
    void ReleaseTemporary(RenderTexture texture);
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> with one pass of the material ("_MainTex" and "_MainTex_TexelSize" set from the source).</summary>
    void Blit(RenderTexture source, RenderTexture destination, Material material, int pass);
}

/// <summary>A camera image effect: called after the camera rendered, with its image and where the result goes.</summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(RenderTexture source, RenderTexture destination, IImageEffectDevice device);
}

/// <summary>
/// Temporaries keyed by (width, height, format): released ones are handed out again. Trimmed (freed)
/// at scene unload and when the screen size changes.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly Dictionary<(int, int, TargetFormat, int), Stack<RenderTexture>> _free = new();
    private readonly Action<RenderTexture> _dispose;
    private int _taken;

    /// <param name="freeTexture">Frees a texture's device side when the pool drops it.</param>
    public RenderTexturePool(Action<RenderTexture>? freeTexture = null) { _dispose = freeTexture ?? (_ => { }); }

    public int Taken => _taken;
    public int FreeCount { get { int n = 0; foreach (var s in _free.Values) n += s.Count; return n; } }
    public int Created { get; private set; }

    public RenderTexture Get(int width, int height, int depthBits, TargetFormat format)
    {
        _taken++;
        if (_free.TryGetValue((width, height, format, depthBits), out var stack) && stack.Count > 0)
        {
            var t = stack.Pop();
            t.Pooled = false;
            return t;
        }
        Created++;
        return new RenderTexture(width, height, format, depthBits, "temporary " + width + "x" + height);
    }

    public void Release(RenderTexture texture)
    {
        if (texture.Pooled || texture.isBackBuffer) return;
        _taken--;
        texture.Pooled = true;
        var key = (texture.width, texture.height, texture.format, texture.depthBits);
        if (!_free.TryGetValue(key, out var stack)) _free[key] = stack = new Stack<RenderTexture>();
        stack.Push(texture);
    }

    /// <summary>Frees every released temporary.</summary>
    public void Trim()
    {
        foreach (var stack in _free.Values)
            while (stack.Count > 0) _dispose(stack.Pop());
        _free.Clear();
    }
}
