namespace LetterTrail.Engine;

/// <summary>
/// What decodes a video for a <see cref="VideoPlayer"/>. Every member is called on the main thread, and the three
/// events are raised there too, from <see cref="Update"/> or the main-thread queue, never inside the call that
/// caused them.
/// </summary>
public interface IVideoBackend : IDisposable
{
    /// <summary>Starts opening and probing a local file; <see cref="Prepared"/> or <see cref="Failed"/> follows later.</summary>
    void Open(string path);
    void Play();
    /// <summary>Holds the current frame; does nothing unless playing.</summary>
    void Pause();
    /// <summary>Halts, rewinds to 0, releases decoding and cancels a pending open; raises nothing; idempotent.</summary>
    void Stop();

    bool IsPlaying { get; }
    bool IsPrepared { get; }
    /// <summary>Seconds; advances smoothly frame by frame while playing.</summary>
    double Time { get; }
    /// <summary>Seconds; 0 until prepared.</summary>
    double Length { get; }
    void Seek(double seconds);
    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>The latest frame; null until the first one.</summary>
    Texture2D? Texture { get; }

    /// <summary>Once a frame with the real delta: uploads a new frame, advances clocks, raises events.</summary>
    void Update(float unscaledDelta);

    event Action? Prepared;
    event Action? Ended;
    event Action<string>? Failed;
}
