namespace LetterTrail.Engine;

/// <summary>
/// Plays one local video file into a texture. Preparing is asynchronous: <see cref="prepareCompleted"/> comes in a
/// later frame, never inside <see cref="Prepare"/>. The back-end is stepped by <see cref="VideoSystem"/> every frame. Video time is real time: the game's time scale does not slow it.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [NoCopy] private IVideoBackend? _backend;
    [NoCopy] private string? _opened;

    /// <summary>The local file to play; set before <see cref="Prepare"/>.</summary>
    public string url { get; set; } = "";

    public event Action<VideoPlayer>? prepareCompleted;
    /// <summary>The end of the video, once per play-through that reaches it.</summary>
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    private IVideoBackend Backend
    {
        get
        {
            if (_backend != null) return _backend;
            var backend = VideoSystem.Current.Create();
            backend.Prepared += () => prepareCompleted?.Invoke(this);
            backend.Ended += () => loopPointReached?.Invoke(this);
            backend.Failed += message => errorReceived?.Invoke(this, message);
            backend.Volume = _volume;
            return _backend = backend;
        }
    }

    private float _volume = 1f;

    /// <summary>0 to 1, the level of the file's sound track.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_backend != null) _backend.Volume = _volume; }
    }

    public bool isPlaying => _backend?.IsPlaying ?? false;
    public bool isPrepared => _backend?.IsPrepared == true && _opened == url;
    public double length => _backend?.Length ?? 0;

    public double time
    {
        get => _backend?.Time ?? 0;
        set => _backend?.Seek(value);
    }

    /// <summary>The latest frame; the same texture is rewritten while the video plays.</summary>
    public Texture2D? texture => _backend?.Texture;

    /// <summary>Opens and probes <see cref="url"/>; harmless while that file is already prepared.</summary>
    public void Prepare()
    {
        if (string.IsNullOrEmpty(url)) return;
        if (isPrepared) return;
        _opened = url;
        Backend.Open(url);
    }

    /// <summary>From prepared or paused, plays on; from stopped, plays from the start.</summary>
    public void Play()
    {
        if (string.IsNullOrEmpty(url)) return;
        if (_opened != url) { _opened = url; Backend.Open(url); }
        Backend.Play();
    }

    public void Pause() => _backend?.Pause();

    public void Stop() => _backend?.Stop();

    protected override void OnDestroy()
    {
        if (_backend != null && Runtime.HasCurrent) VideoSystem.Current.Release(_backend);
        else _backend?.Dispose();
        _backend = null;
    }
}
