/*
 * Moves the camera and the mascot together by one puzzle's distance. MoveCamera starts two tweens
 * of equal length, sets the mascot running and books its skid for shortly before the stop. When
 * the camera arrives, the controller unlocks, optionally returns everything to the start, and only
 * then raises OnCameraMovementComplete. One scroll runs at a time.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Scrolls a mini-game's camera to the next puzzle while the mascot runs along.</summary>
public sealed class CameraController : Behaviour
{
    public const float ScrollDistance = 30f;
    public const float ScrollSeconds = 5f;
    /// <summary>
    /// At 30 units in 5 seconds the camera moves 6 units a second, so the skid begins 0.5 seconds
    /// and 3 units before the end.
    /// </summary>
    public const float SkidDelay = 4.5f;

    public static CameraController? Instance { get; private set; }

    public Transform? maincamera;
    public event Action? OnCameraMovementComplete;
    /// <summary>
    /// The scroll's target in the camera's local x. Without the reset it adds up, 30 then 60 from a
    /// start of 0; with the reset it is read afresh from the camera before each scroll.
    /// </summary>
    public float CameraX;
    public Transform? transcharacter;
    public bool ResetCameraOnComplete;

    // A second tap on the next button while the panel hides would start a second scroll and a second deal.
    [NoCopy] private bool _scrolling;

    /// <summary>True from the start of a scroll until the camera has arrived.</summary>
    public bool IsScrolling => _scrolling;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a late destroy does not wipe out a
        // newer controller.
        if (Instance == this) Instance = null;
    }

    public void MoveCamera()
    {
        if (_scrolling)
        {
            Log.Info("A scroll is already running; the next tap waits for it");
            return;
        }
        if (maincamera == null || transcharacter == null)
        {
            Log.Error("The camera controller lacks its camera or mascot; no scroll");
            return;
        }
        // Set only after the checks above, because a refused scroll has no completion to clear it.
        _scrolling = true;
        if (ResetCameraOnComplete) CameraX = maincamera.localPosition.X;
        CameraX += ScrollDistance;
        float characterX = CharacterController.Instance?.characterxpos ?? 0f;
        maincamera.DOLocalMoveX(CameraX, ScrollSeconds).SetEase(Ease.Linear).OnComplete(OnCameraScrollComplete);
        // The mascot stops characterX short of the camera: with a target of 30 and an offset of 4
        // it runs to 26.
        transcharacter.DOLocalMoveX(CameraX - characterX, ScrollSeconds).SetEase(Ease.Linear).OnComplete(OnCharacterRunComplete);
        CharacterController.Instance?.PlayWalkAnimation();
        Extension.StartCoroutine(this, () => CharacterController.Instance?.PlaySkidAnimation(), SkidDelay);
    }

    private void OnCameraScrollComplete()
    {
        // Cleared before the event is raised, so a listener may start the next scroll from its
        // handler.
        _scrolling = false;
        if (ResetCameraOnComplete && maincamera != null)
        {
            maincamera.localPosition = new System.Numerics.Vector3(0, 0, maincamera.localPosition.Z);
            ShadowFollow.Instance?.SnapShadowPosition();
            CharacterController.Instance?.SnapPosition();
        }
        Log.Info("On Camera Complete...");
        OnCameraMovementComplete?.Invoke();
    }

    /// <summary>
    /// The mascot's tween completes separately and may write its end position after the camera's
    /// reset, so the snap is repeated here. Without the reset the mascot stays where the run ended.
    /// </summary>
    private void OnCharacterRunComplete()
    {
        if (!ResetCameraOnComplete) return;
        CharacterController.Instance?.SnapPosition();
        ShadowFollow.Instance?.SnapShadowPosition();
    }
}
