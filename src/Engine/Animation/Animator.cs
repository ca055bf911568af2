/*
 * Drives one object's pose from the states of a controller. Enabling resets parameters and state
 * and registers with the animation system, which then calls Evaluate once per frame. Public calls
 * only write parameter values or a single pending request; the evaluation turns these into changes
 * of state through Switch, which queues hooks and clip events in lists that are drained after the
 * pose is applied. Bindings are built at the first evaluation after they were dropped, and the
 * buffers for the frozen pose are sized along with them.
 */
namespace LetterTrail.Engine;

/// <summary>
/// Plays a state machine on its object. Each evaluation: a pending Play or cross-fade, else the state's
/// time advances and its transitions are tested; then the pose is sampled, the state hooks run and the
/// clip events crossed this frame are sent. A Play from inside a hook waits for the next evaluation.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    private enum HookKind { MachineEnter, StateEnter, StateExit }

    /// <summary>
    /// Time is captured when the hook is queued, because Switch overwrites the playback times
    /// before the hooks run. State is null for a machine-enter hook, and MachineHash is 0 for the
    /// state hooks.
    /// </summary>
    private readonly record struct Hook(HookKind Kind, StateMachineBehaviour Behaviour, AnimatorState? State, float Time, int MachineHash);

    /// <summary>
    /// Fade is in seconds, or a fraction of the state being left when FadeIsNormalized is set.
    /// TimeOffset is a fraction of the target's clip length.
    /// </summary>
    private readonly record struct Request(AnimatorState State, float Fade, bool FadeIsNormalized, float TimeOffset);

    [NoCopy] private readonly Dictionary<int, int> _paramIndex = new();
    [NoCopy] private readonly List<Hook> _hooks = new();
    [NoCopy] private readonly List<AnimationEvent> _events = new();
    [NoCopy] private AnimatorControllerParameter[] _params = Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// Runs parallel to _params: one index, found through _paramIndex, serves both. Each type is
    /// stored as a float, with bools and triggers as 0 or 1 and read against 0.5.
    /// </summary>
    [NoCopy] private float[] _values = Array.Empty<float>();
    [NoCopy] private ClipBindings? _bindings;
    [NoCopy] private float[] _fromValues = Array.Empty<float>();
    [NoCopy] private bool[] _fromAnimated = Array.Empty<bool>();
    [NoCopy] private AnimatorState? _state;
    [NoCopy] private float _stateTime;
    /// <summary>
    /// Non-null only while a cross-fade runs. _state is then already the target, and this is the
    /// state whose exit hooks are still owed.
    /// </summary>
    [NoCopy] private AnimatorState? _fadeFrom;
    [NoCopy] private float _fadeFromTime, _fadeDuration, _fadeElapsed;
    /// <summary>
    /// There is one slot, so a later Play or cross-fade replaces an earlier one that has not been
    /// evaluated yet.
    /// </summary>
    [NoCopy] private Request? _pending;
    [NoCopy] private bool _evaluating;
    private AnimatorController? _controller;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        // The controller is assigned first because ResetParameters reads it. The old bindings were
        // made from the old controller's clips, so they are dropped and built again at the next
        // evaluation.
        set { _controller = value; _bindings = null; ResetParameters(); ResetState(); }
    }

    public static int StringToHash(string name)
    {
        unchecked
        {
            // This is 32-bit FNV-1a taken over UTF-16 units. It depends only on the characters,
            // unlike string.GetHashCode, which varies between processes, so ids can be kept in
            // constants. The multiplication is meant to wrap, hence unchecked.
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    bool IAnimated.Evaluating => _evaluating;

    protected override void OnEnable()
    {
        // Re-activation starts over from the default state with default parameters.
        ResetParameters();
        ResetState();
        _evaluating = true;
        AnimationSystem.For(Runtime.Current).Add(this);
    }

    /// <summary>
    /// Only the flag is lowered; the animation system drops stopped items at the end of its update.
    /// Removing the entry here would shift the list while that loop may be walking it.
    /// </summary>
    protected override void OnDisable() => _evaluating = false;

    /// <summary>Resolves the clips' tracks again under this object and restarts the default state.</summary>
    public void Rebind()
    {
        // Parameter values survive a rebind, whereas enabling again puts them back to their
        // defaults.
        _bindings = null;
        ResetState();
    }

    // Parameters

    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => Set(id, null, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => Set(id, null, 0f, AnimatorControllerParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value, AnimatorControllerParameterType.Int);
    public void SetInteger(int id, int value) => Set(id, null, value, AnimatorControllerParameterType.Int);
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value, AnimatorControllerParameterType.Float);
    public void SetFloat(int id, float value) => Set(id, null, value, AnimatorControllerParameterType.Float);

    public bool GetBool(string name) => Get(StringToHash(name), name) > 0.5f;
    public bool GetBool(int id) => Get(id, null) > 0.5f;
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);

    /// <summary>True while a trigger waits to be consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), name) > 0.5f;

    private void Set(int id, string? name, float value, AnimatorControllerParameterType type)
    {
        // The name is passed along only for the warning text; callers that use an id get the
        // number printed instead. An unknown id or a parameter of another type leaves the values
        // untouched.
        if (!_paramIndex.TryGetValue(id, out int i)) { Log.Warning("Parameter '{0}' does not exist.", name ?? id.ToString()); return; }
        if (_params[i].type != type) { Log.Warning("Parameter '{0}' is not a {1}.", _params[i].name, type); return; }
        _values[i] = value;
    }

    private float Get(int id, string? name)
    {
        if (_paramIndex.TryGetValue(id, out int i)) return _values[i];
        Log.Warning("Parameter '{0}' does not exist.", name ?? id.ToString());
        return 0f;
    }

    private void ResetParameters()
    {
        // The definitions are copied, so a parameter added to the controller later is unknown here
        // until the next reset.
        _params = _controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();
        _values = new float[_params.Length];
        _paramIndex.Clear();
        for (int i = 0; i < _params.Length; i++)
        {
            _paramIndex[_params[i].nameHash] = i;
            // A trigger starts unset whatever its default value says, so none can fire a
            // transition before someone sets it.
            _values[i] = _params[i].type == AnimatorControllerParameterType.Trigger ? 0f : _params[i].defaultValue;
        }
    }

    // Playback requests

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        // Nothing compares the target with the current state, so playing the state that is already
        // running restarts it.
        if (Find(stateName) is { } s) _pending = new Request(s, 0f, false, normalizedTime);
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        // The duration stays a fraction until the request is taken, and is then measured against
        // the state current at that moment.
        if (Find(stateName) is { } s) _pending = new Request(s, normalizedTransitionDuration, true, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (Find(stateName) is { } s) _pending = new Request(s, fixedTransitionDuration, false, normalizedTimeOffset);
    }

    private AnimatorState? Find(string name)
    {
        // AllStates lists a machine's own states before those of nested machines, and the first
        // match wins. A short name used twice therefore finds the earlier state, while a path such
        // as "Sub.Run" or "Base Layer.Sub.Run" tells them apart.
        if (_controller != null)
            foreach (var s in _controller.root.AllStates())
                if (s.name == name || s.fullPath == name || "Base Layer." + s.fullPath == name) return s;
        Log.Warning("Animator.GotoState: State could not be found: '{0}' on '{1}'", name, Name);
        return null;
    }

    // Queries

    /// <summary>During a cross-fade the current state is the one being left, as the next is the one entered.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
        => _fadeFrom != null ? new AnimatorStateInfo(_fadeFrom, _fadeFromTime) : new AnimatorStateInfo(_state, _stateTime);

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
        => _fadeFrom != null ? new AnimatorStateInfo(_state, _stateTime) : default;

    public bool IsInTransition(int layerIndex) => _fadeFrom != null;

    // Evaluation

    void IAnimated.Evaluate(float dt)
    {
        // Returning before the request is read keeps it pending until a controller is set and the
        // object is active.
        if (_controller == null || !isActiveAndEnabled) return;
        _bindings ??= Bind();
        if (_pending is { } p)
        {
            _pending = null;
            // Without a current state the length is 0, and Switch has no pose to leave, so a
            // cross-fade requested before the first evaluation is a plain cut.
            float fade = p.FadeIsNormalized ? p.Fade * StateLength(_state) : p.Fade;
            Switch(p.State, fade, p.TimeOffset, null);
        }
        else if (_state == null)
        {
            EnterDefault();
        }
        else
        {
            // Event collection and looping exit times both test the interval from the previous to
            // the new time, so the old value is kept.
            float prev = _stateTime;
            _stateTime += dt * _state.speed;
            CollectEvents(_state, prev, _stateTime);
            if (_fadeFrom != null)
            {
                // The fade runs on frame time, unscaled by the state's speed.
                _fadeElapsed += dt;
                if (_fadeElapsed >= _fadeDuration) EndFade();
            }
            // Transitions wait while a fade runs, but are tested in the same evaluation that ends
            // it. A looping exit time below 1 that was crossed during the fade is not remembered
            // and has to be crossed again in a later pass.
            if (_fadeFrom == null) TryTransitions(prev);
        }
        // The pose comes before hooks and events, so the code they call runs after this frame's
        // pose has been applied, including the first pose of a state just entered.
        Sample();
        RunHooks();
        // A hook or receiver may disable this animator, and the events left over are then dropped.
        // Count is read at each step because enabling again inside a receiver clears the list.
        for (int i = 0; i < _events.Count && _evaluating; i++) Messaging.Send(gameObject, _events[i].functionName, _events[i].parameter);
        _events.Clear();
    }

    private ClipBindings Bind()
    {
        var b = new ClipBindings(gameObject, _controller!.Clips());
        // Switch copies whole arrays between the bindings and these buffers, so they must be
        // replaced whenever the bindings are.
        _fromValues = new float[b.Count];
        _fromAnimated = new bool[b.Count];
        return b;
    }

    private void ResetState()
    {
        // A null state makes the next evaluation enter the default state, unless a new request
        // arrives first. Queued hooks are discarded, so the state dropped here gets no exit hook.
        _state = null;
        _fadeFrom = null;
        _pending = null;
        _stateTime = 0f;
        _hooks.Clear();
        _events.Clear();
    }

    private void EnterDefault()
    {
        var machines = new List<AnimatorStateMachine>();
        // The root is left out of the list, so its own machine-enter hooks do not run here; nested
        // machines on the way down are included.
        var s = EntryOf(_controller!.root, machines, includeFirst: false);
        // _state stays null in this case, so the entry is looked up again at the next evaluation.
        if (s == null) { Log.Warning("Animator on '{0}' has no default state", Name); return; }
        Switch(s, 0f, 0f, machines);
    }

    /// <summary>Follows entries down nested machines; the machines passed through are entered, outermost first.</summary>
    private static AnimatorState? EntryOf(AnimatorStateMachine m, List<AnimatorStateMachine> entered, bool includeFirst)
    {
        if (includeFirst) entered.Add(m);
        // A default state takes precedence over a default machine when both are set.
        if (m.defaultState != null) return m.defaultState;
        return m.defaultStateMachine == null ? null : EntryOf(m.defaultStateMachine, entered, includeFirst: true);
    }

    private void Switch(AnimatorState target, float fadeSeconds, float normalizedOffset, List<AnimatorStateMachine>? enteredMachines)
    {
        // Only one outgoing state can be tracked. If A is fading to B when C is requested, A exits
        // now, B becomes the outgoing state, and B exits when the fade to C ends.
        if (_fadeFrom != null) QueueStateHooks(HookKind.StateExit, _fadeFrom, _fadeFromTime);
        _fadeFrom = null;
        if (_state != null)
        {
            // With a fade, the exit hooks wait for EndFade and so run after the new state's enter
            // hooks. Without one, the exit is queued here, ahead of the enter.
            if (fadeSeconds > 0f && _bindings != null)
            {
                // The pose being left is frozen and blended out over the fade.
                Array.Copy(_bindings.Animated, _fromAnimated, _fromAnimated.Length);
                _bindings.Read(_fromValues);
                _fadeFrom = _state;
                _fadeFromTime = _stateTime;
                _fadeDuration = fadeSeconds;
                _fadeElapsed = 0f;
            }
            else QueueStateHooks(HookKind.StateExit, _state, _stateTime);
        }
        if (enteredMachines != null)
            for (int i = 0; i < enteredMachines.Count; i++)
            {
                var m = enteredMachines[i];
                var behaviours = m.behaviours;
                for (int k = 0; k < behaviours.Count; k++) _hooks.Add(new Hook(HookKind.MachineEnter, behaviours[k], null, 0f, m.fullPathHash));
            }
        _state = target;
        // An offset of 0.25 into a 2 s clip starts at 0.5 s. A state without a clip starts at 0.
        _stateTime = normalizedOffset * (target.motion?.length ?? 0f);
        QueueStateHooks(HookKind.StateEnter, target, _stateTime);
        // The interval excludes its start, so -1 is used to let an event at time 0 through. With
        // an offset, events between the clip's start and the offset are collected too.
        CollectEvents(target, -1f, _stateTime);
    }

    private void EndFade()
    {
        // _fadeFromTime is not advanced during the fade, so the exit hook reports the time at
        // which the state was left.
        if (_fadeFrom != null) QueueStateHooks(HookKind.StateExit, _fadeFrom, _fadeFromTime);
        _fadeFrom = null;
    }

    private void QueueStateHooks(HookKind kind, AnimatorState state, float time)
    {
        // Enclosing machines come first, outermost to innermost, then the state itself, for enter
        // and exit alike. A move between two states of one machine therefore gives that machine's
        // behaviours both an exit and an enter.
        QueueMachineHooks(kind, state.machine, state, time);
        // Indexed: enumerating the read-only lists boxes an enumerator at every change of state.
        var behaviours = state.behaviours;
        for (int i = 0; i < behaviours.Count; i++) _hooks.Add(new Hook(kind, behaviours[i], state, time, 0));
    }

    private void QueueMachineHooks(HookKind kind, AnimatorStateMachine m, AnimatorState state, float time)
    {
        if (m.parent != null) QueueMachineHooks(kind, m.parent, state, time);
        var behaviours = m.behaviours;
        for (int i = 0; i < behaviours.Count; i++) _hooks.Add(new Hook(kind, behaviours[i], state, time, 0));
    }

    private void RunHooks()
    {
        // Hooks may queue requests; those wait for the next evaluation.
        for (int i = 0; i < _hooks.Count; i++)
        {
            // A copy is taken because a hook that disables and enables the animator clears the
            // list. The catch below still needs the entry, and the loop ends on the new count.
            var h = _hooks[i];
            try
            {
                switch (h.Kind)
                {
                    case HookKind.MachineEnter: h.Behaviour.OnStateMachineEnter(this, h.MachineHash); break;
                    case HookKind.StateEnter: h.Behaviour.OnStateEnter(this, new AnimatorStateInfo(h.State, h.Time), 0); break;
                    case HookKind.StateExit: h.Behaviour.OnStateExit(this, new AnimatorStateInfo(h.State, h.Time), 0); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, h.Behaviour.GetType().Name + " " + h.Kind + " failed"); }
        }
        _hooks.Clear();
    }

    // The machines a transition enters, filled and read within one switch.
    private readonly List<AnimatorStateMachine> _enteredScratch = new();

    private void TryTransitions(float prevTime)
    {
        // Indexed loops: enumerating the read-only lists boxes an enumerator every frame.
        var state = _state!;
        // Any-state transitions are stored on the root only, so nested machines need no search.
        // Within each list, the order of adding is the priority, and at most one transition is
        // taken per evaluation.
        var any = _controller!.root.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationState == state && !t.canTransitionToSelf) continue;
            if (TryTake(t, state, prevTime)) return;
        }
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i], state, prevTime)) return;
    }

    private bool TryTake(AnimatorStateTransition t, AnimatorState from, float prevTime)
    {
        if (t.hasExitTime && !ExitTimeReached(from, prevTime, t.exitTime)) return false;
        // A transition with neither an exit time nor a condition is never taken.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        var conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++) if (!Holds(conditions[k])) return false;
        // Triggers are consumed in a second pass, once all conditions hold. Clearing them during
        // the first would lose a trigger whenever a later condition failed.
        for (int k = 0; k < conditions.Count; k++)
            if (_paramIndex.TryGetValue(conditions[k].parameterHash, out int i) && _params[i].type == AnimatorControllerParameterType.Trigger) _values[i] = 0f;
        // A relative duration of 0.25, when leaving a 2 s clip played at speed 2, gives a fade of
        // 0.25 s, since that state lasts 1 s.
        float fade = t.hasFixedDuration ? t.duration : t.duration * StateLength(from);
        if (t.destinationStateMachine != null)
        {
            var machines = _enteredScratch;
            machines.Clear();
            var target = EntryOf(t.destinationStateMachine, machines, includeFirst: true);
            if (target == null) { Log.Warning("State machine '{0}' has no entry state", t.destinationStateMachine.name); return false; }
            Switch(target, fade, 0f, machines);
        }
        else if (t.destinationState != null) Switch(t.destinationState, fade, 0f, null);
        else return false;
        return true;
    }

    private bool ExitTimeReached(AnimatorState s, float prevTime, float exitTime)
    {
        float length = s.motion?.length ?? 0f;
        // A state without a clip, or with an empty one, has nothing to wait for, so its exit time
        // counts as reached at once.
        if (length <= 0f) return true;
        float prev = prevTime / length, now = _stateTime / length;
        // State time is not wrapped, so this test stays true once passed and the conditions may
        // come true later.
        if (!s.loop || exitTime >= 1f) return now >= exitTime;
        // Looping with an exit time below 1: it is reached once in every pass.
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime);
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unknown parameter fails the condition in every mode, IfNot and NotEqual included.
        if (!_paramIndex.TryGetValue(c.parameterHash, out int i)) return false;
        float v = _values[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v > 0.5f,
            AnimatorConditionMode.IfNot => v <= 0.5f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - c.threshold) < 1e-4f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - c.threshold) >= 1e-4f,
            _ => false,
        };
    }

    private static float StateLength(AnimatorState? s)
    {
        if (s?.motion == null) return 0f;
        // The absolute speed keeps the length positive for backward playback, and speed 0 falls
        // back to the clip length instead of dividing by zero.
        float speed = MathF.Abs(s.speed);
        return speed > 0f ? s.motion.length / speed : s.motion.length;
    }

    /// <summary>Events whose time lies in (from, to], once per pass of a looping clip.</summary>
    private void CollectEvents(AnimatorState s, float from, float to)
    {
        var clip = s.motion;
        // Time that stands still or runs backwards sends no events.
        if (clip == null || clip.events.Count == 0 || to <= from) return;
        float length = clip.length;
        if (!s.loop || length <= 0f)
        {
            // State time keeps growing after a non-looping clip has ended; once it starts from
            // beyond the clip's length, no event can match.
            float end = MathF.Min(to, length);
            for (int i = 0; i < clip.events.Count; i++) { var e = clip.events[i]; if (e.time > from && e.time <= end) _events.Add(e); }
            return;
        }
        // For a 2 s clip, a step from 3.9 to 4.1 spans passes 1 and 2. An event at time 0 falls at
        // 4.0 in pass 2 and is sent once.
        int first = (int)MathF.Floor(MathF.Max(from, 0f) / length), last = (int)MathF.Floor(to / length);
        // At most the last four passes are searched, which bounds the work when a long frame spans
        // many passes of a short clip. With a 0.1 s clip and a step from 0 to 1.05, only passes 7
        // to 10 send events.
        for (int pass = Math.Max(first, last - 3); pass <= last; pass++)
            for (int i = 0; i < clip.events.Count; i++)
            {
                var e = clip.events[i];
                float at = pass * length + e.time;
                if (at > from && at <= to) _events.Add(e);
            }
    }

    private void Sample()
    {
        if (_state == null || _bindings == null) return;
        var values = _bindings.Values;
        var animated = _bindings.Animated;
        // The buffers are shared between evaluations, so they are cleared before the clip writes
        // into them.
        _bindings.Clear();
        if (_state.motion != null) _bindings.Sample(_state.motion, _state.motion.ClipTime(_stateTime, _state.loop), values, animated);
        if (_fadeFrom != null)
        {
            // The weight is 0 in the evaluation that starts the fade, and 0.25 after 0.05 s of a
            // 0.2 s fade.
            float w = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            _bindings.Blend(_fromValues, _fromAnimated, values, animated, w);
        }
        _bindings.Apply(values, animated);
    }
}
