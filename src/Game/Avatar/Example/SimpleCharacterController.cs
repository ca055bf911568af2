/*
 * Runs the playable scene: input becomes flags, flags become movement, and standing in an object's
 * volume lets the player set it off. ControlsHandler writes the public flags of
 * SimpleCharacterController, whose Update turns them into speed, facing, animation and jumps,
 * while FixedUpdate moves the body with the values Update left behind. Trigger volumes give the
 * controller an InteractElement; an accepted interaction raises that element's onInteract and
 * locks input until EnableInput is called, which MirrorController does at the end of its zoom
 * back. CameraFollow shifts the camera by its target's movement and leaves the height alone, so
 * the mirror zoom can change it.
 */
using System.Collections;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Avatar.Example;

/// <summary>
/// Walks, runs, turns and jumps the character with its physics body. Input is read each frame;
/// the body moves in the fixed step. After an interaction only the turn is finished until input is
/// enabled again.
/// </summary>
public sealed class SimpleCharacterController : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>
    /// Names are hashed once, because the triggers are set and reset by these ids on every frame
    /// spent on the ground.
    /// </summary>
    private static readonly int WalkId = Animator.StringToHash("Walk");
    private static readonly int RunId = Animator.StringToHash("Run");
    private static readonly int IdleId = Animator.StringToHash("Idle");
    private const string JumpStartState = "InPlace_Jump_Start";
    private const string JumpInAirState = "InPlace_Jump_InAir";

    public Transform? moveTransform;
    public Animator? animator;
    public float walkSpeed = 2f;
    public float runSpeed = 4f;
    public float jumpForce = 250f;
    public float jumpDelay = 0.15f;
    public LayerMask groundLayer;
    public float turnSpeed = 4f;

    /// <summary>
    /// Written by ControlsHandler and read in Update. All are plain held states except interact,
    /// which the controller clears itself once it has acted on it.
    /// </summary>
    public bool jump, sprint, interact, left, right, up, down;

    /// <summary>
    /// False from an accepted interaction until EnableInput. While false, Update only finishes the
    /// turn and FixedUpdate does nothing.
    /// </summary>
    [NoCopy] private bool _canPerformInput = true;
    [NoCopy] private InteractElement? _interactElement;
    [NoCopy] private Rigidbody? _rigidbody;
    /// <summary>
    /// A turn runs from _originForward to _targetForward, with _turnLerp as its progress from 0 to
    /// 1. The three belong together: a new target needs the origin taken again and the progress set
    /// back to 0.
    /// </summary>
    [NoCopy] private Vector3 _targetForward, _originForward;
    [NoCopy] private float _turnLerp;
    [NoCopy] private float _speed;
    /// <summary>
    /// Axis values of -1, 0 or 1, kept as fields because FixedUpdate needs them after Update has
    /// read the flags.
    /// </summary>
    [NoCopy] private int _horizontalInput, _verticalInput;
    /// <summary>
    /// _jumping covers the time from the press until shortly after the push, and InFloor is false
    /// throughout it. _goingDown marks a fall whose animation has already been started, and is
    /// cleared on landing.
    /// </summary>
    [NoCopy] private bool _jumping, _goingDown;
    [NoCopy] private Coroutine? _jumpCoroutine;
    /// <summary>
    /// One list reused by every ground test, so the test does not allocate each frame.
    /// </summary>
    [NoCopy] private readonly List<Collider> _overlaps = new();

    public bool canPerformInput => _canPerformInput;
    public bool jumping => _jumping;
    public bool goingDown => _goingDown;
    public float speed => _speed;
    public InteractElement? interactElement => _interactElement;

    protected override void Awake()
    {
        _canPerformInput = true;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody == null) Log.Error("The character '{0}' has no physics body", Name);
        if (moveTransform != null) _targetForward = _originForward = moveTransform.forward;
    }

    /// <summary>
    /// Interact comes last so that the speed and axes it sets to zero are not filled in again by
    /// Movement in the same frame.
    /// </summary>
    protected override void Update()
    {
        if (_canPerformInput)
        {
            Movement();
            Jump();
            Interact();
        }
        else ForceTurn();
    }

    protected override void FixedUpdate()
    {
        if (_canPerformInput) PerformPhysicMovement();
    }

    /// <summary>Standing on something of the ground layers, other than the character itself, and not in a jump.</summary>
    public bool InFloor
    {
        get
        {
            if (_rigidbody == null) return false;
            // A small sphere around the body's position serves as the ground test, so that
            // position has to lie at the character's feet.
            Physics.OverlapSphere(_rigidbody.position, 0.1f, _overlaps, groundLayer);
            bool any = false;
            // The character's own collider may be on a ground layer too; without this check it
            // would count as its own floor.
            foreach (var c in _overlaps)
                if (c.gameObject != gameObject) { any = true; break; }
            _overlaps.Clear();
            return any && !_jumping;
        }
    }

    private void Movement()
    {
        // With opposite flags held together, right wins over left and up wins over down; they do
        // not cancel out.
        _horizontalInput = right ? 1 : left ? -1 : 0;
        _verticalInput = up ? 1 : down ? -1 : 0;
        _speed = 0f;
        bool moving = _horizontalInput != 0 || _verticalInput != 0;
        bool inFloor = InFloor;
        if (!moving)
        {
            // Walk triggers are fired only on the ground, so that they cannot interrupt the jump
            // and fall animations. The speed is set in the air as well.
            if (inFloor) Triggers(IdleId, WalkId, RunId);
        }
        else if (sprint)
        {
            _speed = runSpeed;
            if (inFloor) Triggers(RunId, IdleId, WalkId);
        }
        else
        {
            _speed = walkSpeed;
            if (inFloor) Triggers(WalkId, IdleId, RunId);
        }
        if (_speed > 0f)
        {
            var direction = new Vector3(_horizontalInput, 0, _verticalInput);
            // A changed direction starts a new turn from the present facing; an unchanged one lets
            // the running turn go on. Without the test, _turnLerp would return to 0 each frame and
            // the character would never turn.
            if (Vector3.DistanceSquared(direction, _targetForward) >= 1e-10f)
            {
                _turnLerp = 0f;
                _originForward = Forward;
            }
            _targetForward = direction;
            TurnStep();
        }
    }

    /// <summary>
    /// Fires one trigger and withdraws the other two, since a trigger left pending could pull the
    /// state machine back to an earlier gait.
    /// </summary>
    private void Triggers(int set, int resetA, int resetB)
    {
        if (animator == null) return;
        animator.SetTrigger(set);
        animator.ResetTrigger(resetA);
        animator.ResetTrigger(resetB);
    }

    private Vector3 Forward => moveTransform?.forward ?? Vector3.UnitZ;

    /// <summary>
    /// One frame of the turn. Progress grows by deltaTime times turnSpeed, so the default of 4
    /// completes a turn in 0.25 s. The blend is applied before the progress is advanced, so the
    /// first call still shows the origin facing.
    /// </summary>
    private void TurnStep()
    {
        if (moveTransform == null) return;
        if (Vector3.DistanceSquared(moveTransform.forward, _targetForward) < 1e-10f) return;
        var f = _originForward + (_targetForward - _originForward) * Math.Clamp(_turnLerp, 0f, 1f);
        SetForward(moveTransform, f);
        _turnLerp += Time.deltaTime * turnSpeed;
    }

    /// <summary>
    /// Used while input is locked, so that a target given through SetTargetForward is still reached
    /// although Movement no longer runs.
    /// </summary>
    private void ForceTurn() => TurnStep();

    /// <summary>
    /// Faces the transform along a direction with the world up. A direction too short to have one (the
    /// midpoint of an exact reversal) leaves the facing as it is.
    /// </summary>
    public static void SetForward(Transform t, Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return;
        var f = Vector3.Normalize(forward);
        // Yaw is measured from +Z towards +X: a forward of (1, 0, 0) gives Atan2(1, 0), a quarter
        // turn. The pitch is negated because a positive rotation about X tips +Z downwards.
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        t.rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private void PerformPhysicMovement()
    {
        // Covers the standing character and the jump's wind-up: with _jumping set, the body is not
        // walked along until PerformJump or a fall clears it.
        if (_rigidbody == null || _speed <= 0f || _jumping) return;
        // Scaled by the fixed step, not the frame time: at speed 2 and a step of 0.02 s, the body
        // moves 0.04 along each pressed axis.
        var step = new Vector3(_horizontalInput, 0, _verticalInput) * (_speed * Time.fixedDeltaTime);
        _rigidbody.MovePosition(_rigidbody.position + step);
    }

    /// <summary>
    /// Handles landing, falling and take-off in that order. A fall is found by its downward speed,
    /// so walking off an edge gets the in-air animation just as a jump does.
    /// </summary>
    private void Jump()
    {
        bool inFloor = InFloor;
        if (inFloor) _goingDown = false;
        // _goingDown lets this run once per fall; otherwise the cross-fade would restart on every
        // frame in the air.
        if (!inFloor && _rigidbody != null && _rigidbody.velocity.Y < -0.01f && !_goingDown)
        {
            _jumping = false;
            _goingDown = true;
            ResetAll();
            animator?.CrossFade(JumpInAirState, 0.2f);
            // The routine is stopped because its remaining steps belong to a jump that is over; a
            // push still waiting would otherwise come in mid-fall. As it can no longer clear
            // _jumping, that is done above.
            if (_jumpCoroutine != null) StopCoroutine(_jumpCoroutine);
            _jumpCoroutine = null;
        }
        // The ground is tested again, since the block above may have cleared _jumping, on which
        // InFloor depends.
        if (jump && InFloor)
        {
            _jumping = true;
            ResetAll();
            animator?.CrossFadeInFixedTime(JumpStartState, 0.1f);
            if (_jumpCoroutine != null) StopCoroutine(_jumpCoroutine);
            _jumpCoroutine = StartCoroutine(PerformJump());
        }
    }

    private void ResetAll()
    {
        if (animator == null) return;
        animator.ResetTrigger(IdleId);
        animator.ResetTrigger(WalkId);
        animator.ResetTrigger(RunId);
    }

    /// <summary>
    /// The push waits for jumpDelay so that the start animation can wind up. With the default
    /// delay, _jumping lasts 0.15 + 0.1 = 0.25 s.
    /// </summary>
    private IEnumerator PerformJump()
    {
        yield return new WaitForSeconds(jumpDelay);
        _rigidbody?.AddForce(Vector3.UnitY * jumpForce, ForceMode.Force);
        // Right after the push the feet are still within reach of the ground sphere. Holding
        // _jumping a little longer keeps InFloor false, so a held jump button cannot start a
        // second jump there.
        yield return new WaitForSeconds(0.1f);
        _jumping = false;
    }

    private void Interact()
    {
        if (!interact || _interactElement == null || !InFloor) return;
        // Consumes the press, so that a button still held does not interact again as soon as input
        // returns.
        interact = false;
        _goingDown = false;
        if (animator != null)
        {
            animator.SetTrigger(IdleId);
            animator.ResetTrigger(WalkId);
            animator.ResetTrigger(RunId);
        }
        _interactElement.Interact();
        // Set after the listeners have run, so an EnableInput called from inside onInteract has no
        // effect; input has to be enabled later.
        _canPerformInput = false;
        // Nothing of the walk may carry over into the steps after input comes back.
        _speed = 0f;
        _horizontalInput = _verticalInput = 0;
    }

    /// <summary>
    /// The element entered last becomes the one to interact with, even when an earlier one is still
    /// overlapped.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        var element = other.GetComponent<InteractElement>();
        if (element == null) return;
        _interactElement = element;
        element.EnterElement();
    }

    public void OnTriggerExit(Collider other)
    {
        var element = other.GetComponent<InteractElement>();
        if (element == null || _interactElement == null) return;
        // With overlapping volumes, leaving one must not forget the one still stood in.
        element.ExitElement();
        if (element == _interactElement) _interactElement = null;
    }

    /// <summary>
    /// Starts a new turn from the present facing. While input is enabled, the next pressed
    /// direction replaces this target.
    /// </summary>
    public void SetTargetForward(Vector3 newTargetForward)
    {
        _turnLerp = 0f;
        _originForward = Forward;
        _targetForward = newTargetForward;
    }

    public void EnableInput() => _canPerformInput = true;
}

/// <summary>Turns the on-screen buttons, and the keyboard where there is one, into the controller's input flags.</summary>
public sealed class ControlsHandler : Behaviour
{
    public SimpleCharacterController? simpleCharacterController;
    public ContinuousButton? leftButton, rightButton, downButton, upButton, sprintButton, jumpButton, interactButton;
    public GameObject? windowsContainer;
    public GameObject? mobileContainer;
    /// <summary>Whether the keyboard is read each frame besides the buttons.</summary>
    public bool readKeyboard = true;

    /// <summary>
    /// What the on-screen buttons hold, kept apart from the controller's flags so that CheckInputs
    /// can combine them with the keys each frame.
    /// </summary>
    [NoCopy] private bool _left, _right, _down, _up, _sprint, _jump, _interact;

    protected override void Awake()
    {
        mobileContainer?.SetActive(true);
        windowsContainer?.SetActive(false);
        // Each button change is both remembered and passed on at once, so the buttons work even
        // when readKeyboard is off and CheckInputs is not run by Update.
        Connect(leftButton, v => { _left = v; Controller(c => c.left = v); });
        Connect(rightButton, v => { _right = v; Controller(c => c.right = v); });
        Connect(downButton, v => { _down = v; Controller(c => c.down = v); });
        Connect(upButton, v => { _up = v; Controller(c => c.up = v); });
        Connect(sprintButton, v => { _sprint = v; Controller(c => c.sprint = v); });
        Connect(jumpButton, v => { _jump = v; Controller(c => c.jump = v); });
        Connect(interactButton, v => { _interact = v; Controller(c => c.interact = v); });
    }

    private static void Connect(ContinuousButton? button, Action<bool> held)
    {
        if (button == null) return;
        button.onDown.AddListener(() => held(true));
        button.onUp.AddListener(() => held(false));
    }

    private void Controller(Action<SimpleCharacterController> set)
    {
        if (simpleCharacterController != null) set(simpleCharacterController);
    }

    protected override void Update()
    {
        if (readKeyboard) CheckInputs();
    }

    /// <summary>
    /// Each flag is held by its button or its key, so the keyboard never overrides a held button; jump
    /// and interact take the key's press in this frame.
    /// </summary>
    public void CheckInputs()
    {
        var c = simpleCharacterController;
        if (c == null) return;
        // The key counts only in the frame it goes down, but the flag stays until the next call,
        // so the controller sees it once whichever of the two updates first.
        c.jump = _jump || Input.GetKeyDown(KeyCode.Space);
        // Unlike the other flags, this one is changed only on key events. Rebuilding it each frame
        // from _interact would bring back a press the controller has already consumed.
        if (Input.GetKeyDown(KeyCode.F)) c.interact = true;
        else if (Input.GetKeyUp(KeyCode.F) && !_interact) c.interact = false;
        c.left = _left || Input.GetKey(KeyCode.A);
        c.right = _right || Input.GetKey(KeyCode.D);
        c.up = _up || Input.GetKey(KeyCode.W);
        c.down = _down || Input.GetKey(KeyCode.S);
        c.sprint = _sprint || Input.GetKey(KeyCode.LeftShift);
    }
}

/// <summary>Moves the camera with the followed object in x and z, after every frame's updates.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? objectToFollow;
    /// <summary>
    /// Where the target was at the last LateUpdate. The first value is read in Awake, so
    /// objectToFollow should be assigned before then.
    /// </summary>
    [NoCopy] private Vector3 _previousPosition;

    protected override void Awake()
    {
        if (objectToFollow != null) _previousPosition = objectToFollow.position;
    }

    protected override void LateUpdate()
    {
        if (objectToFollow == null) return;
        var p = objectToFollow.position;
        var d = p - _previousPosition;
        // Adding the difference, rather than setting a position, keeps the camera's authored
        // offset and whatever else has moved it.
        transform.position += new Vector3(d.X, 0, d.Z);
        _previousPosition = p;
    }
}

/// <summary>An object that glows while the character stands in it and reacts to the interact input.</summary>
public sealed class InteractElement : Behaviour
{
    public static readonly Color IdleColor = new(0.37f, 0.05f, 1f, 1f);
    public static readonly Color HighlightColor = new(0.28f, 1f, 0.38f, 1f);
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    public Renderer? neonRenderer;
    public EngineEvent onInteract { get; private set; } = new();
    [NoCopy] private PropertyOverrides? _block;

    /// <summary>
    /// Starts in the idle colour, whatever the material was authored with.
    /// </summary>
    protected override void Awake() => ExitElement();

    public void Interact() => onInteract.Invoke();
    public void EnterElement() => ChangeColor(HighlightColor);
    public void ExitElement() => ChangeColor(IdleColor);

    public void ChangeColor(Color newColor)
    {
        if (neonRenderer == null) return;
        _block ??= new PropertyOverrides();
        // The current overrides are read in first, so that writing the block back replaces these
        // colours without dropping other overrides.
        neonRenderer.GetPropertyOverrides(_block);
        _block.SetColor(ColorId, newColor);
        _block.SetColor(BaseColorId, newColor);
        _block.SetColor(EmissionColorId, newColor);
        neonRenderer.SetPropertyOverrides(_block);
    }
}

/// <summary>Zooms the camera onto the mirror and shows the editor over the mirror model; and back.</summary>
public sealed class MirrorController : Behaviour
{
    public Camera? mainCamera;
    public float activatedFieldOfView = 30f;
    public float activatedYLocalPosition = 1.2f;
    public float zoomTime = 1f;
    public GameObject? mirrorCharacterModel;
    public GameObject? editorCanvas;
    public GameObject? controllersCanvas;
    public SimpleCharacterController? simpleCharacterController;

    [NoCopy] private Transform? _cameraTransform;
    /// <summary>
    /// The view before any zoom, read once in Awake. DeactivateMirror returns to these values, not
    /// to those at the time of activation.
    /// </summary>
    [NoCopy] private float _initialFieldOfView, _initialHeight;
    [NoCopy] private Coroutine? _activation, _deactivation;

    protected override void Awake()
    {
        if (mainCamera == null) { Log.Error("The mirror has no camera"); return; }
        _cameraTransform = mainCamera.transform;
        _initialFieldOfView = mainCamera.fieldOfView;
        _initialHeight = _cameraTransform.localPosition.Y;
    }

    public void ActivateMirror()
    {
        // One zoom at a time: the other direction stops where it is.
        if (_deactivation != null) StopCoroutine(_deactivation);
        _deactivation = null;
        if (_activation != null) StopCoroutine(_activation);
        _activation = StartCoroutine(InternalMirrorActivation(zoomTime));
    }

    public void DeactivateMirror()
    {
        if (_activation != null) StopCoroutine(_activation);
        _activation = null;
        if (_deactivation != null) StopCoroutine(_deactivation);
        _deactivation = StartCoroutine(InternalMirrorDeactivation(zoomTime));
    }

    /// <summary>
    /// The controls are hidden before the zoom and the editor appears after it. The character is
    /// told to face +Z and turns during the zoom, through its own Update.
    /// </summary>
    private IEnumerator InternalMirrorActivation(float duration)
    {
        controllersCanvas?.SetActive(false);
        simpleCharacterController?.SetTargetForward(new Vector3(0, 0, 1));
        // Zoom divides by the duration, so 0 skips it: the camera stays as it is and the remaining
        // steps run at once.
        if (duration > 0f) yield return Zoom(duration, activatedFieldOfView, activatedYLocalPosition);
        if (mirrorCharacterModel != null && simpleCharacterController != null)
        {
            // Only x is taken from the character, so the model stands level with it in the mirror
            // while its own height and depth stay as placed.
            var p = mirrorCharacterModel.transform.position;
            mirrorCharacterModel.transform.position = new Vector3(simpleCharacterController.transform.position.X, p.Y, p.Z);
        }
        mirrorCharacterModel?.SetActive(true);
        editorCanvas?.SetActive(true);
        _activation = null;
    }

    /// <summary>
    /// Reverses the activation: model and editor go first, and controls and input come back only
    /// when the camera has returned.
    /// </summary>
    private IEnumerator InternalMirrorDeactivation(float duration)
    {
        mirrorCharacterModel?.SetActive(false);
        editorCanvas?.SetActive(false);
        if (duration > 0f) yield return Zoom(duration, _initialFieldOfView, _initialHeight);
        controllersCanvas?.SetActive(true);
        simpleCharacterController?.EnableInput();
        _deactivation = null;
    }

    /// <summary>
    /// Starts from the camera's present values, so a zoom that cuts off another continues without a
    /// jump. From 60 to 30 degrees over 1 s, the view is at 45 after 0.5 s. The clamp makes the
    /// last step land exactly on the target.
    /// </summary>
    private IEnumerator Zoom(float duration, float fieldOfView, float height)
    {
        if (mainCamera == null || _cameraTransform == null) yield break;
        float startFov = mainCamera.fieldOfView, startHeight = _cameraTransform.localPosition.Y;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            float f = Math.Clamp(t / duration, 0f, 1f);
            mainCamera.fieldOfView = startFov + (fieldOfView - startFov) * f;
            // x and z are read again each frame, so a sideways move made by other code during the
            // zoom is kept.
            var lp = _cameraTransform.localPosition;
            _cameraTransform.localPosition = new Vector3(lp.X, startHeight + (height - startHeight) * f, lp.Z);
            if (f >= 1f) yield break;
            yield return null;
        }
    }
}
