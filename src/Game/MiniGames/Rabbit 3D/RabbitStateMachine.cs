/*
 * Builds the animator controller that CharacterController and the main screen's rabbit drive. Play
 * starts in the idle machine, where Idle 0 is the hub between variants. Gestures are entered by
 * playing a state by name or by the SKID_0 and CHEER triggers, and return to idle when their clip
 * ends; the dances alone have no way back of their own. State names double as clip names, so code
 * that plays a state, the clip file and this builder must agree on them.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The mascot's animation state machine, built over the committed clips.</summary>
public static class RabbitStateMachine
{
    public const int IdleVariants = 10;
    public const int PositiveCount = 13;
    public const int NegativeCount = 5;
    /// <summary>
    /// CharacterController.DanceCount repeats this number to pick a dance by name, so the two must
    /// change together.
    /// </summary>
    public const int DanceCount = 5;
    public const string IdleMachine = "Idle";
    public const string SkidState = "Skid";
    public const string CheerState = "Cheer";
    private const float Blend = 0.15f;

    /// <summary>Every state's name with the clip it plays (the cheer state borrows the first positive clip's opening).</summary>
    public static IEnumerable<string> ClipNames()
    {
        // These names repeat the ones Build gives its states; a state added or renamed there needs
        // the same change here.
        for (int i = 0; i < IdleVariants; i++) yield return "Idle " + i;
        yield return "PointLeft";
        yield return "Run";
        yield return SkidState;
        yield return CheerState;
        for (int i = 0; i < PositiveCount; i++) yield return "positive-" + i;
        for (int i = 0; i < NegativeCount; i++) yield return "negative-" + i;
        for (int i = 0; i < DanceCount; i++) yield return "LoopingDance-" + i;
    }

    public static AnimatorController Build() => Build(RabbitClips.All);

    public static AnimatorController Build(IReadOnlyDictionary<string, AnimationClip> clips)
    {
        // A missing clip gives null without a warning, and its state is still built, so
        // transitions and calls by name keep their target.
        AnimationClip? Clip(string name) => clips.TryGetValue(name, out var c) ? c : null;
        var controller = new AnimatorController("Rabbit");
        controller.AddParameter("SKID_0", AnimatorControllerParameterType.Trigger)
            .AddParameter("CHEER", AnimatorControllerParameterType.Trigger)
            .AddParameter("IsPositive", AnimatorControllerParameterType.Bool)
            .AddParameter("RandomIdleID", AnimatorControllerParameterType.Int);
        var root = controller.root;

        var idle = root.AddStateMachine(IdleMachine);
        idle.AddStateMachineBehaviour<IdleStateMachineBehaviour>();
        var idles = new AnimatorState[IdleVariants];
        for (int i = 0; i < IdleVariants; i++) idles[i] = idle.AddState("Idle " + i, Clip("Idle " + i));
        idle.defaultState = idles[0];
        // Idle 0 plays through, then goes to the variant whose number equals RandomIdleID, and
        // that variant returns to Idle 0 after one pass. With 3 the order is Idle 0, Idle 3, Idle
        // 0; with 0, Idle 0 goes to itself. A number outside 0 to 9 matches no transition.
        for (int i = 0; i < IdleVariants; i++)
        {
            idles[0].AddTransition(idles[i]).WithExitTime(1f).WithDuration(Blend)
                .AddCondition(AnimatorConditionMode.Equals, i, "RandomIdleID");
            if (i > 0) idles[i].AddTransition(idles[0]).WithExitTime(1f).WithDuration(Blend);
        }
        root.defaultStateMachine = idle;
        root.defaultState = null;

        var point = root.AddState("PointLeft", Clip("PointLeft"));
        point.AddTransition(idle).WithExitTime(1f).WithDuration(Blend);

        var run = root.AddState("Run", Clip("Run"));
        var skid = root.AddState(SkidState, Clip(SkidState));
        // Run has no exit by time: it waits for SKID_0, so whoever plays Run must also see that
        // the trigger is set.
        run.AddTransition(skid).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, "SKID_0");
        skid.AddTransition(idle).WithExitTime(1f).WithDuration(Blend);

        var cheer = root.AddState(CheerState, Clip(CheerState));
        cheer.AddStateMachineBehaviour<ExpressionStateMachine>();
        // Starts from whatever state is playing, so a CHEER trigger left pending would also break
        // into a dance or a run.
        root.AddAnyStateTransition(cheer).AddCondition(AnimatorConditionMode.If, 0, "CHEER");
        cheer.AddTransition(idle).WithExitTime(1f).WithDuration(Blend);

        // No transition leads into the positive, negative or dance states; they are reached only
        // by playing them by name.
        for (int i = 0; i < PositiveCount; i++)
            root.AddState("positive-" + i, Clip("positive-" + i)).AddTransition(idle).WithExitTime(1f).WithDuration(Blend);
        for (int i = 0; i < NegativeCount; i++)
            root.AddState("negative-" + i, Clip("negative-" + i)).AddTransition(idle).WithExitTime(1f).WithDuration(Blend);
        // Without an exit transition a dance holds until another state is played or CHEER is
        // triggered.
        for (int i = 0; i < DanceCount; i++) root.AddState("LoopingDance-" + i, Clip("LoopingDance-" + i));
        return controller;
    }
}
