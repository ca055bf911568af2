/*
 * Runs coroutines, named method calls and delayed destroys against the clocks of one Runtime.
 * Start steps a coroutine at once and keeps it in _running; RunRoutines then resumes those whose
 * wait is over, and after them handles due invokes and due destroys. Coroutines waiting for the
 * end of the frame are also listed in _endOfFrame and resume only in RunEndOfFrame. The called
 * code may add to a list while it is being walked: such entries wait for that list's next pass,
 * and finished coroutines and cancelled invokes are removed after the loop.
 */
using System.Collections;
using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>Routines, invoke-by-name and delayed destruction, advanced at the frame's routine step.</summary>
internal sealed class Scheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<InvokeEntry> _invokes = new();
    private readonly List<(EngineObject obj, float at)> _delayedDestroys = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private sealed class InvokeEntry
    {
        public required Behaviour Owner;
        public required string Method;
        public float At;
        public float Repeat;
        public bool Cancelled;
    }

    public Scheduler(Runtime rt) { _rt = rt; }

    public int RunningCount => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (owner.Destroyed || !owner.IsAttached || !owner.gameObject.IsLive)
        {
            Log.Warning("Coroutine couldn't be started because the game object '{0}' is inactive!", owner.Name);
            co.Done = true;
            return co;
        }
        owner.Routines.Add(co);
        co.Frames.Push(routine);
        // The first step runs inside Start, before the caller has the Coroutine; a routine that
        // ends here never joins _running.
        Advance(co);
        if (!co.Done) _running.Add(co);
        return co;
    }

    /// <summary>Steps a routine until it yields a wait that is not yet satisfied, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.Done && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine of " + (co.Owner?.GetType().Name ?? "?") + " on '" + (co.Owner?.Name ?? "?") + "' failed");
                co.Stop();
                return;
            }
            // The routine may have been stopped from inside its own MoveNext; what it yielded is
            // then ignored.
            if (co.Done) return;
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0) { co.Stop(); return; }
                continue;
            }
            var y = top.Current;
            // A nested enumerator is started in the same call, costing no extra frame; when it
            // ends, the loop pops it and goes on with its parent.
            if (y is IEnumerator nested) { co.Frames.Push(nested); continue; }
            co.Wait = y;
            co.WaitFrame = _rt.FrameCount;
            co.WaitStart = y is WaitForSecondsRealtime ? _rt.UnscaledTime : _rt.TimeSinceStart;
            if (y is WaitForEndOfFrame) _endOfFrame.Add(co);
            return;
        }
    }

    private bool Ready(Coroutine co)
    {
        // The strict frame test makes a routine that yields null in frame 10 resume in frame 11 at
        // the earliest. Waits on another Coroutine or an AsyncOperation have no such test and can
        // end within the same frame.
        switch (co.Wait)
        {
            case null: return _rt.FrameCount > co.WaitFrame;
            case WaitForSeconds w: return _rt.FrameCount > co.WaitFrame && _rt.TimeSinceStart - co.WaitStart >= w.Seconds;
            case WaitForSecondsRealtime r: return _rt.FrameCount > co.WaitFrame && _rt.UnscaledTime - co.WaitStart >= r.Seconds;
            case WaitUntil u: return _rt.FrameCount > co.WaitFrame && Safe(u.Condition, co);
            case WaitWhile ww: return _rt.FrameCount > co.WaitFrame && !Safe(ww.Condition, co);
            case Coroutine other: return other.Done;
            case WaitForEndOfFrame: return false;
            case AsyncOperation op: return op.isDone;
            default: return _rt.FrameCount > co.WaitFrame;
        }
    }

    /// <summary>
    /// A throwing condition ends its routine. WaitWhile negates the false returned here, so Advance
    /// is still called and its loop test has to stop it.
    /// </summary>
    private static bool Safe(Func<bool> f, Coroutine co)
    {
        try { return f(); }
        catch (Exception ex) { Log.Exception(ex, "routine condition failed"); co.Stop(); return false; }
    }

    public void RunRoutines()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.Done || co.Wait is WaitForEndOfFrame) continue;
            if (Ready(co)) Advance(co);
        }
        _running.RemoveAll(c => c.Done);
        RunInvokes();
        RunDelayedDestroys();
    }

    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var co in batch)
        {
            if (co.Done || co.Wait is not WaitForEndOfFrame) continue;
            co.Wait = null;
            Advance(co);
            // Start may already have listed it in _running, and a second entry would let it be
            // stepped twice per pass.
            if (!co.Done && co.Wait is not WaitForEndOfFrame && !_running.Contains(co)) _running.Add(co);
        }
        _running.RemoveAll(c => c.Done);
    }

    public void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        // Only parameterless methods are found; checking here reports a wrong name at the call
        // rather than when it falls due.
        if (Find(owner.GetType(), method) == null)
        {
            Log.Error("Trying to Invoke method: {0}.{1} couldn't be called.", owner.GetType().Name, method);
            return;
        }
        _invokes.Add(new InvokeEntry { Owner = owner, Method = method, At = _rt.TimeSinceStart + MathF.Max(0, delay), Repeat = repeat });
    }

    public void CancelInvokes(Behaviour owner, string? method)
    {
        // Marks only, since this may run from a method that RunInvokes is calling while it indexes
        // the list.
        foreach (var e in _invokes)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string method)
        => _invokes.Any(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        int n = _invokes.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _invokes[i];
            if (e.Cancelled || e.Owner.Destroyed) { e.Cancelled = true; continue; }
            if (_rt.TimeSinceStart < e.At) continue;
            // Updated before the call, so the method can cancel its own repeat. The next time
            // counts from the due time: due at 1.0, repeat 0.5, run at 2.2 gives 1.5, so missed
            // calls catch up one per pass.
            if (e.Repeat > 0) e.At += e.Repeat; else e.Cancelled = true;
            var m = Find(e.Owner.GetType(), e.Method);
            try { m?.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, "invoked " + e.Method + " failed"); }
        }
        _invokes.RemoveAll(e => e.Cancelled);
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((t, name), out var m))
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // Misses are cached as null too, so a name is searched once per type.
                MethodCache[(t, name)] = m;
            }
            return m;
        }
    }

    public void DestroyLater(EngineObject obj, float delay) => _delayedDestroys.Add((obj, _rt.TimeSinceStart + delay));

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        // Goes backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (_rt.TimeSinceStart >= at) { _delayedDestroys.RemoveAt(i); _rt.RequestDestroy(obj); }
        }
    }
}
