/*
 * Plays the mascot's gestures and keeps it at its reference point. Each frame records where the
 * mascot belongs, but the transform moves only on SnapPosition, which Start and the camera
 * controller's reset call. Gestures either play a state of RabbitStateMachine by name or set a
 * trigger its transitions wait for, and do nothing without an animator. Clip events arrive through
 * CharacterClipEvents beside the animator.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The mascot: its gestures on the animation state machine and its place beside the puzzle.</summary>
public sealed class CharacterController : Behaviour
{
    public const int DanceCount = 5;

    public static CharacterController? Instance { get; private set; }

    public Animator? anim;
    public Transform? characterRefposition;
    /// <summary>
    /// The reference's distance from world x 0, taken once in Awake: a reference at -4 gives 4.
    /// CameraController subtracts it from its target to place the mascot at the end of a run.
    /// </summary>
    public float characterxpos;
    public Vector3 rabbitinitialposition;

    protected override void Awake()
    {
        Instance = this;
        if (characterRefposition != null) characterxpos = MathF.Abs(characterRefposition.position.X);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        // Must come before the snap, which would otherwise use a position not yet taken from the
        // reference.
        UpdatePosition();
        SnapPosition();
    }

    /// <summary>
    /// Only records the target; moving the transform here would fight the scroll's tween.
    /// </summary>
    protected override void Update() => UpdatePosition();

    public void PlayPointAnimation()
    {
        if (anim == null) return;
        anim.transform.localEulerAngles = new Vector3(0, 180, 0);
        anim.Play("PointLeft");
    }

    public void PlayCheerAnimation(bool isPositive)
    {
        if (anim == null) return;
        // Set before the trigger, so the flag already has its new value when Cheer is entered.
        anim.SetBool("IsPositive", isPositive);
        anim.SetTrigger("CHEER");
    }

    public void PlayDanceAnimation()
    {
        if (anim == null) return;
        anim.Play("LoopingDance-" + Rng.Range(0, DanceCount));
        // Drops a cheer still waiting, since its any-state transition would cut the dance off.
        anim.ResetTrigger("CHEER");
    }

    public void PlayWalkAnimation()
    {
        if (anim == null) return;
        anim.transform.localEulerAngles = new Vector3(0, 90, 0);
        // A skid trigger left over from earlier would take Run straight into Skid.
        anim.ResetTrigger("SKID_0");
        anim.Play("Run");
    }

    public void PlaySkidAnimation()
    {
        if (anim == null) return;
        // Only Run has a transition on this trigger, so the skid follows a run and nothing else.
        anim.SetTrigger("SKID_0");
        anim.transform.localEulerAngles = new Vector3(0, 90, 0);
    }

    public void SnapPosition() => transform.position = rabbitinitialposition;

    public void UpdatePosition()
    {
        if (characterRefposition == null) return;
        var reference = characterRefposition.position;
        // Takes x and y from the reference but keeps the mascot's own depth: a reference at (-4,
        // -2, 0) and a mascot at z 5 give (-4, -2, 5).
        rabbitinitialposition = new Vector3(reference.X, reference.Y, transform.position.Z);
    }

    // Clip events of the mascot's animations; they carry no behaviour of their own.
    public void FootStepEvent() { }
    public void CharacterSkidEvent() { }
    public void CharacterStartGlidingEvent() { }
    public void CharacterWhirljumpEvent() { }
}

/// <summary>Sits beside the mascot's animator, where its clip events arrive, and hands them to the mascot.</summary>
public sealed class CharacterClipEvents : Behaviour
{
    /// <summary>
    /// RabbitRig.Build adds this component to every rig, so a rabbit may play where no
    /// CharacterController exists; its events are then dropped.
    /// </summary>
    public void FootStepEvent() => CharacterController.Instance?.FootStepEvent();
    public void CharacterSkidEvent() => CharacterController.Instance?.CharacterSkidEvent();
    public void CharacterStartGlidingEvent() => CharacterController.Instance?.CharacterStartGlidingEvent();
    public void CharacterWhirljumpEvent() => CharacterController.Instance?.CharacterWhirljumpEvent();
}
