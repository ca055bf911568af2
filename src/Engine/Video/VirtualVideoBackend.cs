namespace LetterTrail.Engine;

/// <summary>
/// A player without a decoder for the headless host: it probes the file for its length, is prepared one frame
/// later, advances its clock by the real frame delta while playing and shows a plain picture.
/// </summary>
public sealed class VirtualVideoBackend : IVideoBackend
{
    public static readonly Color PictureColour = Color.Hex("#3A6EA5");

    private string? _path;
    private bool _opening;
    private long _readyFrame;
    private bool _playing;
    private bool _playWhenPrepared;
    private bool _endRaised;
    private double _length;
    private double _time;
    private Texture2D? _texture;

    public event Action? Prepared;
    public event Action? Ended;
    public event Action<string>? Failed;

    public bool IsPlaying => _playing;
    public bool IsPrepared { get; private set; }
    public double Time => _time;
    public double Length => IsPrepared ? _length : 0;
    public float Volume { get; set; } = 1f;
    public Texture2D? Texture => _texture;

    /// <summary>Frames the probe takes; at least one, so prepared never comes in the frame of the request.</summary>
    public int PrepareFrames { get; set; } = 1;

    public void Open(string path)
    {
        _path = path;
        IsPrepared = false;
        _playing = false;
        _time = 0;
        _opening = true;
        _readyFrame = (Runtime.HasCurrent ? Runtime.Current.FrameCount : 0) + Math.Max(1, PrepareFrames);
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            if (_path == null) return;
            if (!_opening) Open(_path);
            _playWhenPrepared = true;
            return;
        }
        if (_endRaised || _time >= _length) { _time = 0; _endRaised = false; }
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _playWhenPrepared = false;
        _opening = false;
        IsPrepared = false;
        _endRaised = false;
        _time = 0;
    }

    public void Seek(double seconds)
    {
        if (!IsPrepared) return;
        _time = Math.Clamp(seconds, 0, _length);
        _endRaised = false;
    }

    public void Update(float unscaledDelta)
    {
        if (_opening)
        {
            // Counted in frames, so a request made early in a frame is not answered later in the same one.
            if (Runtime.HasCurrent && Runtime.Current.FrameCount < _readyFrame) return;
            _opening = false;
            var info = Mp4Probe.Read(_path!, out string problem);
            if (info == null)
            {
                Failed?.Invoke("Cannot play " + Path.GetFileName(_path) + ": " + problem);
                return;
            }
            _length = info.Value.LengthSeconds;
            _texture ??= MakePicture();
            IsPrepared = true;
            Prepared?.Invoke();
            if (_playWhenPrepared) { _playWhenPrepared = false; _playing = true; }
            return;
        }
        if (!_playing) return;
        _time = Math.Min(_length, _time + unscaledDelta);
        if (_time >= _length && !_endRaised)
        {
            _endRaised = true;
            _playing = false;
            Ended?.Invoke();
        }
    }

    private static Texture2D MakePicture()
    {
        var texture = new Texture2D(16, 9, "video");
        texture.Fill(PictureColour);
        texture.Apply();
        return texture;
    }

    public void Dispose() => Stop();
}
