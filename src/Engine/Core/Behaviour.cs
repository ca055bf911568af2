/*
 * Base for game logic attached to a GameObject: subclasses override the empty callbacks, and
 * engine code in the assembly reaches those protected methods through the internal Call wrappers.
 * The enabled setter reports a change to Lifecycle only once the behaviour has awoken on a live
 * object. Routines and timed calls go to the current runtime's Scheduler with this behaviour as
 * owner, so they can be stopped per owner.
 */
using System.Collections;
using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>A component with lifecycle callbacks, routines and invoke-by-name.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>
    /// These run-time flags are marked NoCopy, so a copy made by Instantiator begins with all of
    /// them false, while _enabled is copied from the original.
    /// </summary>
    [NoCopy] internal bool Awoken;
    [NoCopy] internal bool Started;
    [NoCopy] internal bool StartQueued;
    [NoCopy] internal bool EnabledNotified;
    [NoCopy] internal bool Registered;
    [NoCopy] internal readonly List<Coroutine> Routines = new();

    public bool enabled
    {
        get => _enabled;
        set
        {
            // An unchanged value returns early, so setting true twice gives one notification at
            // most. Before Awake, or on an object that is not live, the next lines only store the
            // value.
            if (_enabled == value || Destroyed) return;
            _enabled = value;
            if (!Awoken || !gameObject.IsLive) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !Destroyed && IsAttached && gameObject.IsLive && Awoken;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    /// <summary>Once per fixed step, before the physics simulation of that step.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine; its first step runs now. On an inactive object nothing runs.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        // A handle started by another behaviour, or a null one, is ignored.
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        // Stop removes the routine from this same list, so the walk goes from the end down to keep
        // the remaining indexes valid.
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Calls the named method of this behaviour after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Current.Scheduler.Invoke(this, methodName, delaySeconds, -1f);

    /// <summary>
    /// Differs from Invoke only in the last argument: Invoke passes -1 there, this passes the
    /// caller's rate.
    /// </summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatRate)
        => Runtime.Current.Scheduler.Invoke(this, methodName, delaySeconds, repeatRate);

    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    internal static bool Overrides(Type t, string method)
    {
        // Finds the parameterless method as seen from t. If no subclass redeclares it, the
        // declaring type is still Behaviour: a class that overrides only Update gives true for
        // "Update" and false for "Start". An unknown name gives false.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
