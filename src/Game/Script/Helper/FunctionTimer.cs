using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// A one-shot named timer in scaled game time. Its object belongs to the current scene, so a scene change
/// ends it without running its action.
/// </summary>
public sealed class FunctionTimer
{
    /// <summary>The per-frame hook that drives one timer.</summary>
    public sealed class TimerHook : Behaviour
    {
        public Action? onUpdate;

        protected override void Update() => onUpdate?.Invoke();
    }

    public const string ObjectName = "FunctionTimer";

    private static List<FunctionTimer> activeTimerList = new();
    // While this marker of the current scene lives, the list is valid; a scene change destroys it.
    private static GameObject? initGameObject;

    private readonly Action action;
    private float timer;
    private readonly string? timerName;
    private readonly GameObject gameObject;
    private bool isDestroyed;

    private FunctionTimer(Action action, float timer, string? timerName, GameObject gameObject)
    {
        this.action = action;
        this.timer = timer;
        this.timerName = timerName;
        this.gameObject = gameObject;
    }

    /// <summary>Timers neither run nor stopped, in the current scene.</summary>
    public static int ActiveCount => initGameObject.Alive() ? activeTimerList.Count : 0;

    public static FunctionTimer Create(Action action, float timer, string? timerName = null)
    {
        InitIfNeeded();
        var go = new GameObject(ObjectName);
        var hook = go.AddComponent<TimerHook>();
        var functionTimer = new FunctionTimer(action, timer, timerName, go);
        hook.onUpdate = functionTimer.Update;
        activeTimerList.Add(functionTimer);
        return functionTimer;
    }

    public static void InitIfNeeded()
    {
        if (initGameObject.Alive()) return;
        initGameObject = new GameObject("FunctionTimer_Init");
        activeTimerList = new List<FunctionTimer>();
    }

    /// <summary>Removes every pending timer of that name without running it.</summary>
    public static void StopTimer(string timerName)
    {
        // After a scene change the list is stale; renewing it inside the walk would loop for ever.
        if (!initGameObject.Alive())
        {
            InitIfNeeded();
            return;
        }
        int i = 0;
        while (i < activeTimerList.Count)
        {
            var t = activeTimerList[i];
            if (t.timerName == timerName) t.DestroySelf();
            else i++;
        }
    }

    public static void RemoveTimer(FunctionTimer functionTimer)
    {
        InitIfNeeded();
        activeTimerList.Remove(functionTimer);
    }

    private void Update()
    {
        if (isDestroyed) return;
        timer -= Time.deltaTime;
        if (timer >= 0f) return;
        // A throwing action must still end the timer, or it would fire again every frame.
        try { action(); }
        finally { DestroySelf(); }
    }

    public void DestroySelf()
    {
        isDestroyed = true;
        EngineObject.Destroy(gameObject);
        RemoveTimer(this);
    }
}
