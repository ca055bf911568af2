using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's Version changes.
/// A copy lives as long as its texture: when the texture is collected, its GPU copy is released on the
/// next frame (GL calls must stay on the window's thread).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<Texture2D, GpuTexture> _uploaded = new();
    private readonly ConcurrentQueue<Raylib_cs.Texture2D> _released = new();

    public Raylib_cs.Texture2D Get(Texture2D t)
    {
        if (!_uploaded.TryGetValue(t, out var gpu))
        {
            gpu = new GpuTexture(Upload(t), t.Version, _released);
            _uploaded.Add(t, gpu);
        }
        else if (gpu.Version != t.Version)
        {
            unsafe { fixed (byte* p = t.PixelsForUpload()) Raylib.UpdateTexture(gpu.Texture, p); }
            gpu.Version = t.Version;
            t.UploadDone();
        }
        if (gpu.Filter != t.filterMode || gpu.Wrap != t.wrapMode) ApplySampling(gpu, t);
        return gpu.Texture;
    }

    /// <summary>Unloads GPU copies whose textures were collected; call once per frame.</summary>
    public void ReleaseCollected()
    {
        while (_released.TryDequeue(out var tex)) Raylib.UnloadTexture(tex);
    }

    private static unsafe Raylib_cs.Texture2D Upload(Texture2D t)
    {
        Raylib_cs.Texture2D uploaded;
        fixed (byte* p = t.PixelsForUpload())
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(img);
        }
        t.UploadDone();
        return uploaded;
    }

    private static void ApplySampling(GpuTexture gpu, Texture2D t)
    {
        var tex = gpu.Texture;
        gpu.Filter = t.filterMode;
        gpu.Wrap = t.wrapMode;
        Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    public void Dispose()
    {
        ReleaseCollected();
        foreach (var (_, gpu) in _uploaded) gpu.UnloadNow();
        _uploaded.Clear();
    }

    private sealed class GpuTexture(Raylib_cs.Texture2D texture, int version, ConcurrentQueue<Raylib_cs.Texture2D> released)
    {
        private bool _unloaded;

        public Raylib_cs.Texture2D Texture { get; } = texture;
        public int Version { get; set; } = version;
        // Unknown until first applied, so the first use sets both.
        public FilterMode? Filter { get; set; }
        public TextureWrap? Wrap { get; set; }

        public void UnloadNow()
        {
            if (_unloaded) return;
            _unloaded = true;
            Raylib.UnloadTexture(Texture);
            GC.SuppressFinalize(this);
        }

        ~GpuTexture()
        {
            if (!_unloaded) released.Enqueue(Texture);
        }
    }
}
