/*
 * Events that survive the copying of an object tree. Persistent listeners are stored as a target
 * plus a call that takes the target as argument, so CopyWithRemap can point them at the copied
 * objects; run-time listeners are plain delegates and are left behind. Invoke runs the persistent
 * ones first, then the run-time ones, and logs a listener's exception so the rest still run.
 */
namespace LetterTrail.Engine;

/// <summary>Objects that Instantiate copies themselves, remapping references into the copied tree.</summary>
public interface ICopyWithRemap
{
    object CopyWithRemap(Func<object?, object?> remap);
}

/// <summary>
/// An event with listeners bound by the scene builders (persistent, copied with templates, invoked first)
/// and listeners added at run time (cleared by RemoveAllListeners).
/// </summary>
public class EngineEvent : ICopyWithRemap
{
    /// <summary>
    /// The target is kept beside the call, not only captured in it; otherwise it could be neither
    /// tested for liveness nor replaced in a copy.
    /// </summary>
    private readonly List<(EngineObject target, Action<EngineObject> call)> _persistent = new();
    private readonly List<Action> _runtime = new();

    public int PersistentCount => _persistent.Count;
    public int RuntimeCount => _runtime.Count;

    public void AddPersistentListener<T>(T target, Action<T> call) where T : EngineObject
        => _persistent.Add((target, o => call((T)o)));

    public void AddListener(Action a) => _runtime.Add(a);
    /// <summary>
    /// Takes out the first equal delegate only: one added twice runs twice and needs two removals.
    /// </summary>
    public void RemoveListener(Action a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        if (_persistent.Count > 0)
        {
            // Listeners may change the lists while running, so a snapshot is walked.
            var p = _persistent.ToArray();
            foreach (var (target, call) in p)
            {
                // Tested just before each call, so a target destroyed by an earlier listener is
                // skipped.
                if (!target.IsAlive()) continue;
                try { call(target); } catch (Exception ex) { Log.Exception(ex, "event listener failed"); }
            }
        }
        if (_runtime.Count > 0)
        {
            // Taken after the persistent listeners ran: a listener they add still runs in this
            // Invoke, while one added by a run-time listener waits for the next.
            var r = _runtime.ToArray();
            foreach (var a in r)
            {
                try { a(); } catch (Exception ex) { Log.Exception(ex, "event listener failed"); }
            }
        }
    }

    public object CopyWithRemap(Func<object?, object?> remap)
    {
        // GetType keeps a subclass's type in the copy, which therefore needs a parameterless
        // constructor.
        var copy = (EngineEvent)Activator.CreateInstance(GetType())!;
        // A target inside the copied tree becomes its copy; one outside it stays shared with the
        // original event.
        foreach (var (target, call) in _persistent)
            copy._persistent.Add(((EngineObject)(remap(target) ?? target), call));
        return copy;
    }
}

/// <summary>
/// The same rules as EngineEvent, with one value handed to every listener of both lists.
/// </summary>
public class EngineEvent<T> : ICopyWithRemap
{
    private readonly List<(EngineObject target, Action<EngineObject, T> call)> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public int PersistentCount => _persistent.Count;
    public int RuntimeCount => _runtime.Count;

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : EngineObject
        => _persistent.Add((target, (o, v) => call((TTarget)o, v)));

    public void AddListener(Action<T> a) => _runtime.Add(a);
    public void RemoveListener(Action<T> a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T value)
    {
        if (_persistent.Count > 0)
        {
            var p = _persistent.ToArray();
            foreach (var (target, call) in p)
            {
                if (!target.IsAlive()) continue;
                try { call(target, value); } catch (Exception ex) { Log.Exception(ex, "event listener failed"); }
            }
        }
        if (_runtime.Count > 0)
        {
            var r = _runtime.ToArray();
            foreach (var a in r)
            {
                try { a(value); } catch (Exception ex) { Log.Exception(ex, "event listener failed"); }
            }
        }
    }

    public object CopyWithRemap(Func<object?, object?> remap)
    {
        var copy = (EngineEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var (target, call) in _persistent)
            copy._persistent.Add(((EngineObject)(remap(target) ?? target), call));
        return copy;
    }
}
