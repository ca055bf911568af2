using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop.Video;

/// <summary>
/// Decoded pictures handed from libVLC's picture thread to the main thread. Three buffers turn round: the decoder
/// writes one, one holds the newest finished picture, the main thread copies from the third. Buffers are made
/// again only when the picture size changes, so steady playback allocates nothing.
/// </summary>
internal sealed unsafe class FrameExchange : IDisposable
{
    /// <summary>Pictures larger than this are scaled down by the decoder.</summary>
    public const int MaxWidth = 1920, MaxHeight = 1080;

    private readonly object _gate = new();
    private readonly byte*[] _buffers = new byte*[3];
    private int _write, _ready = 1, _front = 2;
    private bool _fresh;
    private int _width, _height;

    /// <summary>
    /// The picture size asked of the decoder, from the file's track header. The decoder offers its buffer size,
    /// which carries alignment padding, so without this the picture would come out stretched.
    /// </summary>
    public volatile int RequestedWidth, RequestedHeight;

    /// <summary>Pictures finished by the decoder since the exchange was made.</summary>
    public long FramesDecoded { get; private set; }

    /// <summary>Decoder thread: picks the picture size and RGBA, and makes the buffers when the size is new.</summary>
    public bool Setup(ref int width, ref int height)
    {
        if (RequestedWidth > 0 && RequestedHeight > 0) (width, height) = (RequestedWidth, RequestedHeight);
        if (width <= 0 || height <= 0) return false;
        if (width > MaxWidth || height > MaxHeight)
        {
            double scale = Math.Min(MaxWidth / (double)width, MaxHeight / (double)height);
            width = Math.Max(2, (int)(width * scale) & ~1);
            height = Math.Max(2, (int)(height * scale) & ~1);
        }
        lock (_gate)
        {
            if (width == _width && height == _height && _buffers[0] != null) return true;
            FreeBuffers();
            nuint size = (nuint)(width * height * 4);
            for (int i = 0; i < 3; i++) _buffers[i] = (byte*)NativeMemory.AllocZeroed(size);
            _width = width;
            _height = height;
            _fresh = false;
        }
        return true;
    }

    /// <summary>Decoder thread: where the next picture goes.</summary>
    public byte* WriteBuffer => _buffers[_write];

    /// <summary>Decoder thread: the picture in the write buffer is complete.</summary>
    public void Finished()
    {
        lock (_gate)
        {
            (_write, _ready) = (_ready, _write);
            _fresh = true;
            FramesDecoded++;
        }
    }

    /// <summary>Main thread: copies the newest picture into the texture when one arrived since the last call.</summary>
    public bool CopyNewest(ref Texture2D? texture)
    {
        lock (_gate)
        {
            if (!_fresh) return false;
            _fresh = false;
            (_ready, _front) = (_front, _ready);
            if (texture == null || texture.width != _width || texture.height != _height)
                texture = new Texture2D(_width, _height, "video");
            fixed (byte* target = texture.Pixels)
                Buffer.MemoryCopy(_buffers[_front], target, texture.Pixels.Length, (long)_width * _height * 4);
        }
        texture.Apply();
        return true;
    }

    private void FreeBuffers()
    {
        for (int i = 0; i < 3; i++)
        {
            if (_buffers[i] != null) NativeMemory.Free(_buffers[i]);
            _buffers[i] = null;
        }
        _width = _height = 0;
    }

    /// <summary>Only after the player that writes here has been released.</summary>
    public void Dispose()
    {
        lock (_gate) FreeBuffers();
    }
}
