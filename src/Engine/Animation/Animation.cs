namespace LetterTrail.Engine;

/// <summary>The play state of one clip in a clip player.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; wrapMode = clip.wrapMode; }

    public string name { get; }
    public AnimationClip clip { get; }
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public WrapMode wrapMode { get; set; }

    /// <summary>An enabled state advances every frame and is applied; a disabled one never advances on its own.</summary>
    public bool enabled { get; set; }
    public float length => clip.length;
    public float normalizedTime { get => length > 0 ? time / length : 0f; set => time = value * length; }
}

/// <summary>
/// Named clips played one at a time. Enabled states advance by scaled time in the animation stage; a clip
/// that does not loop stops at its end pose. Sample() applies the enabled states' poses at once.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    [NoCopy] private readonly List<AnimationState> _states = new();
    [NoCopy] private ClipBindings? _bindings;
    [NoCopy] private bool _evaluating;

    bool IAnimated.Evaluating => _evaluating;

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.name == name) return s;
            return null;
        }
    }

    public int GetClipCount() => _states.Count;

    public bool isPlaying { get { foreach (var s in _states) if (s.enabled) return true; return false; } }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    public void AddClip(AnimationClip clip, string name)
    {
        _states.RemoveAll(s => s.name == name);
        _states.Add(new AnimationState(name, clip));
        _bindings = null;
    }

    public void RemoveClip(string name) { _states.RemoveAll(s => s.name == name); _bindings = null; }

    /// <summary>Starts a clip from its beginning and stops the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null) { Log.Warning("The animation state {0} could not be played because it couldn't be found!", name); return false; }
        foreach (var s in _states) if (s != state) s.enabled = false;
        state.time = 0f;
        state.enabled = true;
        return true;
    }

    /// <summary>Stops every clip; animated values stay where they are.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.enabled = false; s.time = 0f; }
    }

    /// <summary>Applies the pose of every enabled state at its time, past the end clamped to the end pose.</summary>
    public void Sample()
    {
        _bindings ??= new ClipBindings(gameObject, _states.Select(s => s.clip));
        _bindings.Clear();
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            _bindings.Sample(s.clip, s.clip.ClipTime(s.time, s.wrapMode == WrapMode.Loop), _bindings.Values, _bindings.Animated);
            any = true;
        }
        if (any) _bindings.Apply(_bindings.Values, _bindings.Animated);
    }

    protected override void OnEnable()
    {
        _evaluating = true;
        AnimationSystem.For(Runtime.Current).Add(this);
    }

    protected override void OnDisable() => _evaluating = false;

    void IAnimated.Evaluate(float dt)
    {
        if (!isActiveAndEnabled || !isPlaying) return;
        var ended = default(AnimationState);
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            if (s.wrapMode != WrapMode.Loop && s.time >= s.length) ended = s;
        }
        Sample();
        if (ended != null) { ended.enabled = false; ended.time = 0f; }
    }
}
