/*
 * Holds the graph that an Animator plays: parameters, nested machines, states, transitions with
 * their conditions, and attached behaviours. The controller creates the root machine, machines
 * create their states and sub-machines, and states create their own transitions, so parents and
 * full paths are fixed at construction. The graph stores no playback position; each Animator keeps
 * its own. An Animator reads transitions live from here, but copies the parameters when it resets.
 */
namespace LetterTrail.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
{
    /// <summary>
    /// Computed with the same function the Animator applies to names passed by callers, so both
    /// lead to the same index entry.
    /// </summary>
    public int nameHash { get; } = Animator.StringToHash(name);
}

public sealed record AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
{
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}

/// <summary>A state machine asset: parameters and the root machine of its one layer.</summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        // The root's name is left out of the paths below it, which is why name lookups accept
        // "Base Layer." as an optional prefix.
        root = new AnimatorStateMachine("Base Layer", null);
    }

    public AnimatorStateMachine root { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        // Adding a name again replaces the earlier definition and moves it to the end of the list.
        _parameters.RemoveAll(p => p.name == name);
        _parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        return this;
    }

    public IEnumerable<AnimationClip> Clips()
    {
        // The sequence is lazy, and a clip used by two states appears twice.
        foreach (var s in root.AllStates()) if (s.motion != null) yield return s.motion;
    }
}

public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateMachine> _machines = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();

    internal AnimatorStateMachine(string name, AnimatorStateMachine? parent)
    {
        this.name = name;
        this.parent = parent;
        // Children of the root start the path with their own name: "Combat" under the root, then
        // "Combat.Air" for a machine nested in it.
        fullPath = parent == null || parent.parent == null ? name : parent.fullPath + "." + name;
    }

    public string name { get; }
    public AnimatorStateMachine? parent { get; }
    public string fullPath { get; }
    public int fullPathHash => Animator.StringToHash(fullPath);

    /// <summary>Where the entry leads: a state, or a nested machine entered through its own entry.</summary>
    public AnimatorState? defaultState { get; set; }
    /// <summary>
    /// Followed only while defaultState is null.
    /// </summary>
    public AnimatorStateMachine? defaultStateMachine { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateMachine> stateMachines => _machines;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;
    public IReadOnlyList<StateMachineBehaviour> behaviours => _behaviours;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, this) { motion = clip };
        _states.Add(s);
        // The first state added becomes the entry unless an entry has been chosen already. To
        // enter through a nested machine, set defaultStateMachine before adding states, or clear
        // defaultState afterwards.
        if (defaultState == null && defaultStateMachine == null) defaultState = s;
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine(name, this);
        _machines.Add(m);
        return m;
    }

    /// <summary>Any-state transitions live on the root; they are checked before the current state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        // Stored on the root whichever machine this is called on, because the Animator tests only
        // the root's list.
        Root._anyState.Add(t);
        return t;
    }

    /// <summary>
    /// The instance belongs to the graph, so Animators that play the same controller share it and
    /// its fields.
    /// </summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        _behaviours.Add(b);
        return b;
    }

    internal AnimatorStateMachine Root => parent?.Root ?? this;

    internal IEnumerable<AnimatorState> AllStates()
    {
        // Own states come before nested ones, in the order they were added. Animator lookups take
        // the first match, so this order decides between equal short names.
        foreach (var s in _states) yield return s;
        foreach (var m in _machines) foreach (var s in m.AllStates()) yield return s;
    }
}

public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private AnimationClip? _motion;

    internal AnimatorState(string name, AnimatorStateMachine machine)
    {
        this.name = name;
        this.machine = machine;
        // A state directly under the root has just its name as path, while one inside "Sub"
        // becomes "Sub.Run".
        fullPath = machine.parent == null ? name : machine.fullPath + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
    }

    public string name { get; }
    public string fullPath { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public AnimatorStateMachine machine { get; }
    /// <summary>
    /// Scales how fast the state's time advances; a negative value runs it backwards.
    /// </summary>
    public float speed { get; set; } = 1f;
    public bool loop { get; set; }

    public AnimationClip? motion
    {
        get => _motion;
        // Assigning a clip resets loop from the clip, so a different loop setting has to be made
        // after this. Null clears it.
        set { _motion = value; loop = value?.isLooping ?? false; }
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;
    public IReadOnlyList<StateMachineBehaviour> behaviours => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        // Transitions are tested in the order they were added, and the first that passes is taken.
        _transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        // The target state is found through the machine's entry when the transition is taken, so
        // later changes to its default still count.
        var t = new AnimatorStateTransition { destinationStateMachine = destination };
        _transitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        _behaviours.Add(b);
        return b;
    }
}

/// <summary>
/// As created, a transition cannot fire: it needs a condition or an exit time first. Its default
/// duration of 0 makes it a cut.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorState? destinationState { get; set; }
    public AnimatorStateMachine? destinationStateMachine { get; set; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    /// <summary>With an exit time the transition waits until the state's normalised time reaches it.</summary>
    public bool hasExitTime { get; set; }
    /// <summary>
    /// Counted in clip lengths from the state's start: 1 is the end of the first pass and 2.5 is
    /// halfway through the third. For a looping state, a value below 1 is met once in each pass.
    /// </summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length: seconds with a fixed duration, else a fraction of the state being left.</summary>
    public float duration { get; set; }
    public bool hasFixedDuration { get; set; } = true;

    /// <summary>For any-state transitions: whether they may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        // Conditions add up: all of them must hold at the same evaluation.
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float value, bool fixedDuration = true)
    {
        duration = value;
        hasFixedDuration = fixedDuration;
        return this;
    }
}

/// <summary>Hooks attached to a state, or to a sub-state machine (then they hear every state inside it).</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>
    /// On a cross-fade this runs when the fade starts, before the old state's exit, which waits for
    /// the fade to end. On a cut, the exit comes first.
    /// </summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Runs when the machine is entered through its entry, before the state-enter of the state it leads to.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
}

public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Speed, loop and hashes are read from the state when asked for, while length and
    /// normalizedTime are fixed at construction. A default value has no state and gives 0, false or
    /// no match.
    /// </summary>
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float time)
    {
        _state = state;
        float clipLength = state?.motion?.length ?? 0f;
        float speed = MathF.Abs(state?.speed ?? 1f);
        // The playing time in seconds: a 2 s clip at speed 2 gives 1. At speed 0 the clip's own
        // length is used.
        length = speed > 0 ? clipLength / speed : clipLength;
        // Not wrapped: 5 s into a 2 s clip gives 2.5, two full passes and a half. A state without
        // a clip reports 1, so code waiting for the end does not wait forever, and no state at all
        // reports 0.
        normalizedTime = clipLength > 0 ? time / clipLength : (state == null ? 0f : 1f);
    }

    /// <summary>True for the state's short name or its full path ("Sub.State", "Base Layer.State").</summary>
    public bool IsName(string name) => _state != null && (_state.name == name || _state.fullPath == name
        || (name.Length == BaseLayer.Length + _state.fullPath.Length && name.StartsWith(BaseLayer, StringComparison.Ordinal) && name.EndsWith(_state.fullPath, StringComparison.Ordinal)));

    // Compared in place: state changes must not allocate.
    private const string BaseLayer = "Base Layer.";

    public float normalizedTime { get; }
    public float length { get; }
    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public bool loop => _state?.loop ?? false;
    public float speed => _state?.speed ?? 0f;
}
