/*
 * Drives an animator frame by frame on a headless host and checks which state it is in, which
 * hooks and clip events ran and what pose it wrote. Make builds a controller from a test's
 * callback and puts it on a fresh object; nothing is entered until the first Host.Frame, so tests
 * run one frame before they assert. Frames last 1/60 s, and the frame counts are worked out from
 * that. Journal collects hook calls in a static list that Make clears, so Make has to come before
 * the frames whose lines a test reads.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Animation;

public class Journal : StateMachineBehaviour
{
    /// <summary>
    /// Shared by all Journal instances, so that calls from a machine's behaviour and a state's
    /// behaviour land in one list in the order they ran. A test tells them apart by Label.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string Label = "";
    /// <summary>
    /// When set, the enter hook itself asks for this state, which puts a Play call in the middle of
    /// the animator's own state change.
    /// </summary>
    public string? PlayOnEnter;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Records which state the hook was told about, since a behaviour on a machine is entered
        // for the states inside it. Names other than these two are written as "other".
        Lines.Add(Label + ".enter:" + (stateInfo.IsName("Idle 0") ? "Idle 0" : stateInfo.IsName("Cheer") ? "Cheer" : "other"));
        if (PlayOnEnter != null) animator.Play(PlayOnEnter);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add(Label + ".exit");
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => Lines.Add(Label + ".machine");
}

public class EventReceiver : Behaviour
{
    public int Steps;
    /// <summary>
    /// Found by the name stored in an AnimationEvent, so renaming it would leave the clips'
    /// "FootStepEvent" without a receiver.
    /// </summary>
    public void FootStepEvent() => Steps++;
}

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// The curve moves x from 0 to 10 over the whole clip, so the position tells how far a state
    /// has played: a 1 s clip after 6 frames gives x = 1.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false)
        => new AnimationClip(name, length, loop ? WrapMode.Loop : WrapMode.Once)
            .SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, length, 10));

    private (Animator anim, AnimatorController c) Make(Action<AnimatorController> build)
    {
        Journal.Lines.Clear();
        var c = new AnimatorController();
        build(c);
        var go = new GameObject("Kid");
        // The receiver sits on the animator's own object, which is where the clip event test
        // expects its events to arrive.
        go.AddComponent<EventReceiver>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (anim, c);
    }

    private static string Current(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        // Asks for each name in turn because the state info is queried by name here. A state
        // missing from this list comes back as "?", so a test with a new state name has to add it.
        foreach (var n in new[] { "Idle", "Cheer", "Run", "Start", "InAir", "Idle 0", "Other" }) if (info.IsName(n)) return n;
        return "?";
    }

    [Fact]
    public void Trigger_is_kept_until_a_transition_consumes_it()
    {
        var (anim, _) = Make(c =>
        {
            c.AddParameter("CHEER", AnimatorControllerParameterType.Trigger).AddParameter("Go", AnimatorControllerParameterType.Bool);
            var idle = c.root.AddState("Idle", Clip("idle", 1f, loop: true));
            var run = c.root.AddState("Run", Clip("run", 1f, loop: true));
            var cheer = c.root.AddState("Cheer", Clip("cheer", 0.5f));
            idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "Go");
            run.AddTransition(cheer).AddCondition(AnimatorConditionMode.If, 0, "CHEER");
        });
        Host.Frame();
        anim.SetTrigger("CHEER");
        Host.Frames(10);
        Assert.Equal("Idle", Current(anim));
        Assert.True(anim.IsTriggerSet("CHEER")); // no transition from Idle uses it
        // Go opens only the way from Idle to Run. One frame takes that transition with CHEER still
        // set, and the next frame takes Run to Cheer and uses the trigger up: a single transition
        // per frame.
        anim.SetBool("Go", true);
        Host.Frame();
        Assert.Equal("Run", Current(anim));
        Host.Frame();
        Assert.Equal("Cheer", Current(anim));
        Assert.False(anim.IsTriggerSet("CHEER"));
    }

    [Fact]
    public void Reset_trigger_clears_an_unconsumed_trigger_and_any_state_transitions_fire_from_everywhere()
    {
        var (anim, _) = Make(c =>
        {
            c.AddParameter("CHEER", AnimatorControllerParameterType.Trigger);
            c.root.AddState("Idle", Clip("idle", 1f, true));
            c.root.AddState("Run", Clip("run", 1f, true));
            var cheer = c.root.AddState("Cheer", Clip("cheer", 0.5f));
            c.root.AddAnyStateTransition(cheer).AddCondition(AnimatorConditionMode.If, 0, "CHEER");
        });
        Host.Frame();
        anim.Play("Run");
        anim.SetTrigger("CHEER");
        // Set and reset happen with no frame between them, so no evaluation sees the trigger and
        // the any-state transition stays shut for the three frames that follow.
        anim.ResetTrigger("CHEER");
        Host.Frames(3);
        Assert.Equal("Run", Current(anim));
        anim.SetTrigger("CHEER");
        Host.Frame();
        Assert.Equal("Cheer", Current(anim));
        Host.Frames(3);
        Assert.Equal("Cheer", Current(anim)); // no restart of itself
    }

    [Fact]
    public void Exit_time_transition_leaves_on_the_frame_the_clip_ends()
    {
        var (anim, _) = Make(c =>
        {
            var start = c.root.AddState("Start", Clip("start", 0.5f));
            var air = c.root.AddState("InAir", Clip("air", 1f, true));
            start.AddTransition(air).WithExitTime(1f);
        });
        Host.Frame(); // enters Start
        // The entering frame leaves the state at time 0. After 29 more frames it is at 29/60 s of
        // a 0.5 s clip, which is 29/30 normalised; the 30th reaches 1 and must leave in that same
        // frame.
        Host.Frames(29);
        Assert.Equal("Start", Current(anim));
        Assert.Equal(29 / 30f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Host.Frame();
        Assert.Equal("InAir", Current(anim));
        // Start's clip lasts 0.5 s and InAir's 1 s, so a length of 1 shows that the info already
        // describes the new state.
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).length);
    }

    [Fact]
    public void Hooks_run_machine_enter_then_state_enter_and_play_from_a_hook_waits_for_the_next_evaluation()
    {
        var (anim, _) = Make(c =>
        {
            c.AddParameter("Idle", AnimatorControllerParameterType.Trigger);
            var sub = c.root.AddStateMachine("Idles");
            c.root.defaultState = null;
            // The root enters through the sub-machine instead of a state of its own, which is what
            // makes the machine hook run on the first frame.
            c.root.defaultStateMachine = sub;
            sub.AddStateMachineBehaviour<Journal>().Label = "machine";
            var idle0 = sub.AddState("Idle 0", Clip("i0", 1f, true));
            idle0.AddStateMachineBehaviour<Journal>().Label = "state";
            idle0.behaviours.OfType<Journal>().First().PlayOnEnter = "Cheer";
            var cheer = c.root.AddState("Cheer", Clip("cheer", 0.5f));
            cheer.AddStateMachineBehaviour<Journal>().Label = "cheer";
        });
        Host.Frame();
        // The machine is announced first, then the state's entry goes to the machine's behaviour
        // before the state's own. Cheer is missing although Play was already called from the last
        // hook, as that request waits for the next frame.
        Assert.Equal(new[] { "machine.machine", "machine.enter:Idle 0", "state.enter:Idle 0" }, Journal.Lines);
        Assert.Equal("Idle 0", Current(anim));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idles.Idle 0"));
        Journal.Lines.Clear();
        Host.Frame();
        Assert.Equal("Cheer", Current(anim));
        // Exits keep the same order, machine before state. Cheer lies outside Idles, so the
        // machine's behaviour hears nothing of its entry.
        Assert.Equal(new[] { "machine.exit", "state.exit", "cheer.enter:Cheer" }, Journal.Lines);
    }

    private sealed class NameCheck : StateMachineBehaviour
    {
        public int Matches;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // Compares the full path with the layer name in front. It runs inside the measured
            // frames, so the name lookup has to be free of allocations too.
            if (stateInfo.IsName("Base Layer.Idles.Idle 1")) Matches++;
        }
    }

    // An idling figure changes state every few seconds for as long as a screen shows: that must not make garbage.
    [Fact]
    public void Changing_state_through_machines_with_behaviours_allocates_nothing()
    {
        NameCheck? check = null;
        var (anim, _) = Make(c =>
        {
            c.AddParameter("Next", AnimatorControllerParameterType.Int);
            var idles = c.root.AddStateMachine("Idles");
            c.root.defaultState = null;
            c.root.defaultStateMachine = idles;
            // Assigned inside the callback, which Make runs before it returns. This is the
            // machine's own instance, counting each entry of Idle 1; the one on the state below
            // counts separately.
            check = idles.AddStateMachineBehaviour<NameCheck>();
            var idle0 = idles.AddState("Idle 0", Clip("i0", 0.1f));
            var idle1 = idles.AddState("Idle 1", Clip("i1", 0.1f));
            idle1.AddStateMachineBehaviour<NameCheck>();
            idle0.AddTransition(idle1).WithExitTime(1f);
            // Leaving the machine and coming back into it through its entry.
            var between = c.root.AddState("Between", Clip("b", 0.1f));
            idle1.AddTransition(between).WithExitTime(1f);
            between.AddTransition(idles).WithExitTime(1f);
        });
        Host.Frames(120); // every state and transition used once
        // The counter covers the current thread alone. It is read after the warm-up, so that
        // first-use costs such as JIT compilation stay out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int matched = check!.Matches;
        Host.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each 0.1 s clip takes about 6 frames, so a round of three states takes about 18 and 300
        // frames hold some 16 rounds. Asking for more than 10 leaves room for rounding, yet fails
        // if the loop stalls and the zero above means nothing.
        Assert.True(check.Matches > matched + 10, "the state changes did not happen: " + (check.Matches - matched));
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_and_not_from_a_state_left_early()
    {
        var walk = Clip("walk", 0.5f, loop: true).AddEvent(new AnimationEvent(0.25f, "FootStepEvent"));
        var skid = Clip("skid", 0.5f).AddEvent(new AnimationEvent(0.25f, "CharacterSkidEvent"));
        var (anim, _) = Make(c =>
        {
            c.root.AddState("Run", walk);
            c.root.AddState("Other", skid);
        });
        var receiver = anim.GetComponent<EventReceiver>()!;
        Host.Frame();
        // The event lies at 0.25 s of a 0.5 s loop, so in one second it is passed near 0.25 s and
        // 0.75 s.
        Host.Frames(60); // one second: two passes
        Assert.Equal(2, receiver.Steps);
        anim.Play("Other");
        // Five frames reach at most 0.083 s, short of the skid event at 0.25 s. Run then gets ten
        // frames from its start, at most 0.167 s, so its step event is not reached either.
        Host.Frames(5);
        anim.Play("Run");
        Host.Frames(10);
        Assert.False(Logs.Contains("CharacterSkidEvent"));
        Assert.Equal(2, receiver.Steps);
        anim.Play("Other");
        Host.Frames(20);
        Assert.True(Logs.Contains(LogLevel.Warning, "CharacterSkidEvent")); // no receiver: a warning, once
        Assert.Single(Logs.Lines(LogLevel.Warning), l => l.Contains("CharacterSkidEvent"));
    }

    [Fact]
    public void Reactivation_returns_to_the_default_state()
    {
        var (anim, _) = Make(c =>
        {
            c.root.AddState("Idle", Clip("closed", 1f, true));
            c.root.AddState("Cheer", Clip("open", 1f));
        });
        Host.Frame();
        anim.Play("Cheer");
        Host.Frames(10);
        Assert.Equal("Cheer", Current(anim));
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Host.Frame();
        Assert.Equal("Idle", Current(anim));
        // Ten frames of Cheer had moved x away from 0. Getting exactly 0 back shows that Idle
        // started at its beginning and wrote its pose.
        Assert.Equal(0f, anim.transform.localPosition.X);
    }

    [Fact]
    public void Cross_fades_blend_from_the_frozen_pose_by_normalised_and_by_fixed_time()
    {
        // Both curves are constant, so while fading x depends on the blend weight alone and not on
        // how far either clip has played.
        var from = new AnimationClip("from", 1f).SetCurve("", "localPosition.x", AnimationCurve.Constant(0f));
        var to = new AnimationClip("to", 1f).SetCurve("", "localPosition.x", AnimationCurve.Constant(10f));
        var (anim, _) = Make(c => { c.root.AddState("Idle", from); c.root.AddState("Run", to); });
        Host.Frame();
        anim.CrossFade("Run", 0.5f); // half of the 1 s state being left
        Host.Frame();
        Assert.True(anim.IsInTransition(0));
        // The fade lasts 0.5 s, or 30 frames, and the frame above only begins it. Fifteen frames
        // are half the way from 0 to 10, and fifteen more finish it.
        Host.Frames(15);
        Assert.Equal(5f, anim.transform.localPosition.X, 1);
        Host.Frames(15);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10f, anim.transform.localPosition.X);

        anim.CrossFadeInFixedTime("Idle", 0.1f);
        Host.Frame();
        // Here 0.1 is seconds, so the fade takes 6 frames; after the starting frame, 3 more are
        // half the way from 10 back to 0.
        Host.Frames(3);
        Assert.Equal(5f, anim.transform.localPosition.X, 1);
    }

    [Fact]
    public void Rebind_finds_moved_bones_by_name_and_restarts_the_default_state()
    {
        var clip = new AnimationClip("wave", 1f, WrapMode.Loop).SetCurve("Skeleton/Arm", "localEulerAngles.z", AnimationCurve.Constant(45f));
        var (anim, _) = Make(c => c.root.AddState("Idle", clip));
        // The bones are made after Make but before the first frame, in time for the clip's path to
        // find them.
        var skeleton = GameObject.Create("Skeleton", anim.transform);
        var arm = GameObject.Create("Arm", skeleton.transform);
        Host.Frame();
        Assert.Equal(45f, arm.transform.localEulerAngles.Z, 3);
        var holder = GameObject.Create("Body", anim.transform);
        // The new arm's path is Body/Skel2/Arm, which shares only its last name with the clip's
        // Skeleton/Arm.
        var arm2 = GameObject.Create("Arm", GameObject.Create("Skel2", holder.transform).transform);
        // The old skeleton must be gone before Rebind, or the clip's path would still lead to its
        // arm and the search by name would go untested.
        EngineObject.DestroyImmediate(skeleton);
        anim.Rebind();
        Host.Frame();
        Assert.Equal(45f, arm2.transform.localEulerAngles.Z, 3);
    }
}
