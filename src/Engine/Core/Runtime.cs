namespace LetterTrail.Engine;

/// <summary>A behaviour that draws directly into the frame's draw list, after the canvases (labels, overlays).</summary>
public interface IImmediateDraw
{
    void OnImmediateDraw(DrawList list);
}

/// <summary>Points of the frame where modules outside the core (UI, tweens, animators, drawing) run.</summary>
/// <remarks>FixedStep runs once per fixed step, after that step's FixedUpdate callbacks (the physics);
/// Cursor is the last drawing of the frame.</remarks>
public enum FrameStage { Input, FixedStep, Pointer, Tweens, Animators, PreDraw, Draw, Cursor }

/// <summary>The running world: scenes, time, routines and the fixed frame order.</summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static Runtime? _current;

    private static readonly List<Action<Runtime>> ModuleInstallers = new();

    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _immediateDrawers = new();
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly Dictionary<FrameStage, List<Action>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private static readonly Dictionary<Type, (bool update, bool late, bool fixedStep)> OverrideCache = new();
    private bool _updatersDirty;
    private double _fixedAccumulator;

    public static Runtime Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("no engine runtime has been created");
    public static bool HasCurrent => (_threadCurrent ?? _current) != null;

    /// <summary>Modules of the engine (UI, tweens, audio) add their frame systems to every new runtime.</summary>
    public static void RegisterModule(Action<Runtime> install)
    {
        lock (ModuleInstallers) ModuleInstallers.Add(install);
    }

    public Runtime(IDevice? device = null, RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Device = device ?? new NullDevice();
        _current = this;
        Scenes = new SceneSystem();
        Scheduler = new Scheduler(this);
        Settings = new SettingsStore(Options.SettingsPath ?? Path.Combine(DataPaths.ConfigPath, "settings.json"));
        Input = new InputState();
        if (Options.Seed is int seed) Rng.Seed(seed);
        Action<Runtime>[] installers;
        lock (ModuleInstallers) installers = ModuleInstallers.ToArray();
        foreach (var i in installers)
        {
            try { i(this); }
            catch (Exception ex) { Log.Exception(ex, "engine module failed to install"); }
        }
    }

    public RuntimeOptions Options { get; }
    public IDevice Device { get; }
    internal SceneSystem Scenes { get; }
    internal Scheduler Scheduler { get; }
    public SettingsStore Settings { get; }
    public InputState Input { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The frame's drawing, rebuilt every frame after the main-thread queue.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Input changes applied at the next frame's poll (scripts, tests).</summary>
    public Queue<Action<InputState>> InjectedInput { get; } = new();

    /// <summary>While a script drives the game, the real pointer and keys are ignored.</summary>
    public bool SuppressDeviceInput { get; set; }

    // Time
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeSinceStart { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>Scaled seconds per fixed step (physics and FixedUpdate).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the fixed step must be positive");
    }
    private float _fixedDeltaTime = 0.02f;

    /// <summary>A slow frame runs at most this many fixed steps; the rest of its time is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    public void AddSystem(FrameStage stage, Action run)
    {
        if (!_systems.TryGetValue(stage, out var list)) _systems[stage] = list = new List<Action>();
        list.Add(run);
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Makes this runtime the current one for the calling thread (tests running side by side).</summary>
    public void MakeCurrent() { _current = this; _threadCurrent = this; }

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        var t = b.GetType();
        (bool update, bool late, bool fixedStep) o;
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(t, out o))
            {
                o = (Behaviour.Overrides(t, "Update"), Behaviour.Overrides(t, "LateUpdate"), Behaviour.Overrides(t, "FixedUpdate"));
                OverrideCache[t] = o;
            }
        }
        if (b is IImmediateDraw) _immediateDrawers.Add(b);
        if (o.update) _updaters.Add(b);
        if (o.late) _lateUpdaters.Add(b);
        if (o.fixedStep) _fixedUpdaters.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _updatersDirty = true;
    }

    internal void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    internal void RequestDestroy(EngineObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingDestroys.Add(obj);
    }

    internal void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.Destroyed) return;
        if (delay <= 0) RequestDestroy(obj); else Scheduler.DestroyLater(obj, delay);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj.Destroyed) return;
        if (obj is GameObject go) Lifecycle.DestroyObject(go);
        else if (obj is Component c) Lifecycle.DestroyComponent(c);
    }

    /// <summary>Builds and activates a scene right away (start-up, tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!SceneManager.IsRegistered(name))
        {
            Log.Error("Scene '{0}' couldn't be loaded because it has not been added to the build settings", name);
            return Scenes.Active;
        }
        return Scenes.Activate(name);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame in the fixed order; realDelta is the real time since the previous frame.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        InFrame = true;
        FrameCount++;
        UnscaledDeltaTime = MathF.Max(0, realDelta);
        DeltaTime = MathF.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        TimeSinceStart += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;

        Input.BeginFrame();
        if (!SuppressDeviceInput) Device.PollInput(Input);
        while (InjectedInput.Count > 0) InjectedInput.Dequeue()(Input);
        RunSystems(FrameStage.Input);
        RunFixedSteps();
        RunSystems(FrameStage.Pointer);
        RunStarts();
        RunUpdates(_updaters, UpdateKind.Frame);
        Scheduler.RunRoutines();
        RunSystems(FrameStage.Tweens);
        RunSystems(FrameStage.Animators);
        RunUpdates(_lateUpdaters, UpdateKind.Late);
        Scenes.Step();
        RunDestroys();
        Scheduler.RunEndOfFrame();
        MainThread.Drain();
        Settings.Tick(UnscaledTime);
        DrawList.Clear();
        RunSystems(FrameStage.PreDraw);
        RunImmediateDraws();
        RunSystems(FrameStage.Draw);
        RunSystems(FrameStage.Cursor);
        Device.Present(DrawList);
        CompactUpdaters();
        InFrame = false;
    }

    private void RunSystems(FrameStage stage)
    {
        if (!_systems.TryGetValue(stage, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Exception(ex, stage + " system failed"); }
        }
    }

    /// <summary>
    /// Scaled time goes into an accumulator that is spent in whole fixed steps; inside a step
    /// DeltaTime reads as the step, so shared code sees the time it is integrated with.
    /// </summary>
    private void RunFixedSteps()
    {
        double step = _fixedDeltaTime;
        _fixedAccumulator += DeltaTime;
        // The tolerance keeps 50 frames of 0.02 s from losing a step to rounding.
        const double tolerance = 1e-7;
        int steps = 0;
        if (_fixedAccumulator + tolerance < step) return;
        float frameDelta = DeltaTime;
        DeltaTime = _fixedDeltaTime;
        try
        {
            while (_fixedAccumulator + tolerance >= step && steps < MaximumFixedStepsPerFrame)
            {
                _fixedAccumulator -= step;
                steps++;
                FixedStepCount++;
                RunUpdates(_fixedUpdaters, UpdateKind.FixedStep);
                RunSystems(FrameStage.FixedStep);
            }
        }
        finally
        {
            DeltaTime = frameDelta;
        }
        // A frame too slow for its steps drops the backlog instead of owing it to the next frames.
        if (_fixedAccumulator + tolerance >= step) _fixedAccumulator %= step;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private void RunImmediateDraws()
    {
        for (int i = 0; i < _immediateDrawers.Count; i++)
        {
            var b = _immediateDrawers[i];
            if (!b.Registered || !b.EnabledNotified) continue;
            try { ((IImmediateDraw)b).OnImmediateDraw(DrawList); }
            catch (Exception ex) { Log.Exception(ex, "immediate drawing of '" + b.Name + "' failed"); }
        }
    }

    private void RunStarts()
    {
        if (_pendingStarts.Count == 0) return;
        var batch = _pendingStarts.ToArray();
        _pendingStarts.Clear();
        foreach (var b in batch)
        {
            b.StartQueued = false;
            if (b.Started || b.Destroyed || b.DestroyRequested || b.gameObject.DestroyRequested) continue;
            if (!b.isActiveAndEnabled) continue; // queued again at its next enable
            b.Started = true;
            Lifecycle.Call(b, x => x.CallStart(), "Start");
        }
    }

    private enum UpdateKind { Frame, Late, FixedStep }

    private static void RunUpdates(List<Behaviour> list, UpdateKind kind)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnabledNotified || b.Destroyed) continue;
            try
            {
                switch (kind)
                {
                    case UpdateKind.Frame: b.CallUpdate(); break;
                    case UpdateKind.Late: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, kind switch { UpdateKind.Frame => "Update", UpdateKind.Late => "LateUpdate", _ => "FixedUpdate" } + " of " + b.GetType().Name + " on '" + b.Name + "' failed");
            }
        }
    }

    private void RunDestroys()
    {
        // Destroy callbacks may destroy more; they go in the same pass.
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var obj = _pendingDestroys[i];
            DestroyNow(obj);
        }
        _pendingDestroys.Clear();
    }

    private void CompactUpdaters()
    {
        if (!_updatersDirty) return;
        _updaters.RemoveAll(b => !b.Registered);
        _lateUpdaters.RemoveAll(b => !b.Registered);
        _fixedUpdaters.RemoveAll(b => !b.Registered);
        _immediateDrawers.RemoveAll(b => !b.Registered);
        _updatersDirty = false;
    }

    /// <summary>Clean exit: quit callbacks first, then every object is disabled and destroyed, settings saved.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var s in Scenes.Loaded.ToArray())
            foreach (var root in s.GetRootGameObjects().ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
                    if (b.Awoken && !b.Destroyed) Lifecycle.Call(b, x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        Scenes.DestroyAll();
        Settings.Save();
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}

public sealed class RuntimeOptions
{
    /// <summary>Settings file; defaults to settings.json in the config folder (or the data-dir override).</summary>
    public string? SettingsPath { get; init; }
    public int? Seed { get; init; }
}
