using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Turns the child's finger movement into segments laid along the strokes of one letter, stroke after stroke,
/// and reports what happened through nine events. Distances are in the local space of the letter's rectangle.
/// </summary>
public sealed partial class CurveTracer : Behaviour
{
    public GameObject? segmentPrefab;
    public GameObject? pointHighlightStartPrefab;
    public GameObject? pointHighlightEndPrefab;
    public float tracingThreshold = 20f;
    public float segmentSpacing = 20f;
    public bool allowStopBetweenPoints;
    public bool drawOnlyOnModel;
    public float requiredAccuracy = 80f;
    public bool isShowGuideline;
    public bool ShowTracingAnimation;
    public bool hideTracingAnimationOnComplete;
    public bool isTimerMode;
    public GuidelineManager? guidelineManager;
    public CurveAnimator? curveAnimator;
    public int currentCurveIndex;
    public int currentSegmentIndex;
    public Vector3 lastSegmentPosition;
    public bool isTracing;
    public bool isMouseDown;
    public Camera? uiCamera;
    [NoCopy] public List<GameObject> currentSegments = new();
    public BezierCurveData? currentCurveData;
    public RectTransform? curveParentTransform;

    public EngineEvent onCurveComplete = new();
    public EngineEvent onLetterComplete = new();
    public EngineEvent OnLetterCompleteWithoutDelay = new();
    public EngineEvent<int> OnFirstSegmentPlaceOnCurve = new();
    public EngineEvent<float> onAccuracyCalculated = new();
    public EngineEvent onLetterReadyToTrace = new();
    public EngineEvent<float> onTimeUpdate = new();
    public EngineEvent onTimerExpired = new();
    public EngineEvent OnAccuracyNotFulfiled = new();

    public Coroutine? timerCoroutine;
    public float CurrentTimelimit;
    public GameObject? currentStartHighlight;
    public GameObject? currentEndHighlight;
    public bool isShowGizmos;
    [NoCopy] public List<Tween> activeSegmentTweens = new();
    public GameObject? handPrefab;
    public GameObject? tracingHand;
    public Sequence? handSequence;
    public float idleTime;
    public float idleThreshold = 5f;
    public bool isHandAnimating;
    public bool isShowHandAnimation = true;

    private const float LetterCompleteDelay = 1f;

    // The pending 1 s completion; a reset kills it so a left or reloaded letter never completes late.
    [NoCopy] private DelayedCall? _letterCompleteCall;
    // Bumped by every start and reset, so work that raised an event can tell when a listener restarted the letter.
    [NoCopy] private int _generation;

    protected override void Awake()
    {
        if (uiCamera == null) uiCamera = Camera.main;
    }

    /// <summary>Prepares one letter and starts it, after its stroke animation when that is on.</summary>
    public void InitializeTracing(BezierCurveData? curveData, RectTransform? parentTransform, float timeLimit)
    {
        if (curveData == null || segmentPrefab == null || parentTransform == null)
        {
            Log.Error("Missing essential components.");
            return;
        }
        Log.Info("InitializeTracing Tracing Hand={0}", tracingHand.Alive() ? "False" : "True");
        if (handPrefab != null && !tracingHand.Alive())
        {
            tracingHand = Instantiate(handPrefab, parentTransform);
            ConfigureCanvasForHighlight(tracingHand, HandSortingOrder);
            tracingHand.SetActive(false);
        }
        _generation++;
        currentSegments.Clear();
        // Segments of a letter that went without a reset went with it.
        _laidSegments.RemoveAll(static s => !s.Alive());
        currentCurveData = curveData;
        curveParentTransform = parentTransform;
        currentCurveIndex = 0;
        currentSegmentIndex = 0;
        CurrentTimelimit = timeLimit;
        lastSegmentPosition = Vector3.Zero;

        if (ShowTracingAnimation && curveAnimator != null)
            curveAnimator.InitializeAnimation(curveData, parentTransform, OnTracingAnimationComplete);
        else
            StartTracing();
        Log.Info("Initialize Tracing");
    }

    private void OnTracingAnimationComplete()
    {
        if (hideTracingAnimationOnComplete) curveAnimator?.ClearAnimationCurve();
        StartTracing();
    }

    /// <summary>Begins the current stroke: its container, markers and guide line; the count-down in timer mode.</summary>
    public void StartTracing()
    {
        CreateCurveParentObject(currentCurveIndex);
        HighlightPoints(currentCurveIndex);
        ShowGuideline();
        isTracing = true;
        if (isTimerMode)
        {
            StopTimer();
            timerCoroutine = StartCoroutine(TimerCoroutine(CurrentTimelimit));
        }
        onLetterReadyToTrace.Invoke();
    }

    protected override void Update()
    {
        if (!isTracing) return;
        if (Input.GetMouseButtonDown(0)) isMouseDown = true;
        if (Input.GetMouseButtonUp(0))
        {
            if (!allowStopBetweenPoints)
            {
                Log.Info("Finger lifted: the stroke starts again");
                ClearSegments();
            }
            isMouseDown = false;
        }
        else if (isMouseDown)
        {
            TraceCurrentCurve();
        }
        // A listener of a tracing event may have stopped or restarted the letter during this frame.
        if (!isTracing) return;
        if (Input.GetKeyUp(KeyCode.A)) AnimateHandAlongCurve();
        if (isShowHandAnimation) HandleIdleAnimation();
    }

    /// <summary>The pointer in the letter rectangle's local space, as (x, y, 0).</summary>
    public Vector3 GetMouseWorldPosition()
    {
        if (curveParentTransform == null) return Vector3.Zero;
        var screen = Input.mousePosition;
        var canvas = curveParentTransform.gameObject.GetComponentInParent<Canvas>();
        // An overlay canvas maps the screen straight on; a camera would misplace the pointer there.
        var camera = canvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : uiCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(curveParentTransform, new Vector2(screen.X, screen.Y), camera, out var local);
        return new Vector3(local, 0f);
    }

    private void StopTimer()
    {
        if (timerCoroutine != null) StopCoroutine(timerCoroutine);
        timerCoroutine = null;
    }

    private static float DistanceXY(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
