namespace LetterTrail.Engine;

/// <summary>Where voices sound. Timing is kept by the sources from clip lengths, so outputs only make noise.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its handle; source names the playing source (for records).</summary>
    int Start(AudioClip clip, float volume, bool loop, string source, bool oneShot);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Once a frame: feeds streams, releases finished voices.</summary>
    void Update();
}

public readonly record struct AudioPlay(float Time, string Source, string Clip, float Volume, bool OneShot, bool Loop);

/// <summary>No sound device: every play is recorded with the real time it started at.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<AudioPlay> _plays = new();
    private readonly Func<float> _clock;
    private int _next;

    public SilentAudioOutput(Func<float> clock) { _clock = clock; }

    public IReadOnlyList<AudioPlay> Plays => _plays;

    public int Start(AudioClip clip, float volume, bool loop, string source, bool oneShot)
    {
        _plays.Add(new AudioPlay(_clock(), source, clip.Name, volume, oneShot, loop));
        return ++_next;
    }

    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Clear() => _plays.Clear();
}
