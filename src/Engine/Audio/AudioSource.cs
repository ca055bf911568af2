namespace LetterTrail.Engine;

/// <summary>
/// Plays a clip (looping or not) and any number of overlapping one-shots. Volume is clamped to 0..1 and
/// applies to voices still playing; timing follows the real clock and the clips' lengths.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly record struct Voice(int Handle, float Ends, float VolumeScale);

    [NoCopy] private readonly List<Voice> _oneShots = new();
    [NoCopy] private int _main;
    [NoCopy] private float _mainStart;
    [NoCopy] private float _pausedElapsed = -1f;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    private AudioSystem Audio => AudioSystem.For(Runtime.Current);
    private float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    /// <summary>True while the main clip plays (not paused, not past its end); one-shots do not count.</summary>
    public bool isPlaying => _main != 0 && _pausedElapsed < 0f && (loop || clip == null || Audio.Now - _mainStart < clip.length);

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get
        {
            if (_main == 0 || clip == null || clip.length <= 0) return 0f;
            float elapsed = _pausedElapsed >= 0f ? _pausedElapsed : Audio.Now - _mainStart;
            return loop ? elapsed % clip.length : MathF.Min(elapsed, clip.length);
        }
    }

    public void Play()
    {
        StopMain();
        if (clip == null || !isActiveAndEnabled) return;
        _main = Audio.Output.Start(clip, Effective(1f), loop, Name, oneShot: false);
        _mainStart = Audio.Now;
        _pausedElapsed = -1f;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Audio.Output.Stop(v.Handle);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (!isPlaying) return;
        _pausedElapsed = Audio.Now - _mainStart;
        Audio.Output.Pause(_main);
    }

    public void UnPause()
    {
        if (_main == 0 || _pausedElapsed < 0f) return;
        _mainStart = Audio.Now - _pausedElapsed;
        _pausedElapsed = -1f;
        Audio.Output.Resume(_main);
    }

    /// <summary>A new voice that overlaps whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        Prune();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int handle = Audio.Output.Start(oneShot, Effective(scale), false, Name, oneShot: true);
        _oneShots.Add(new Voice(handle, Audio.Now + oneShot.length, scale));
    }

    /// <summary>One-shots still sounding.</summary>
    public int playingOneShots { get { Prune(); return _oneShots.Count; } }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    private void StopMain()
    {
        if (_main != 0) Audio.Output.Stop(_main);
        _main = 0;
        _pausedElapsed = -1f;
    }

    private void Prune()
    {
        float now = Audio.Now;
        _oneShots.RemoveAll(v => v.Ends <= now);
    }

    private void Refresh()
    {
        if (!Runtime.HasCurrent) return;
        if (_main != 0) Audio.Output.SetVolume(_main, Effective(1f));
        Prune();
        foreach (var v in _oneShots) Audio.Output.SetVolume(v.Handle, Effective(v.VolumeScale));
    }
}
