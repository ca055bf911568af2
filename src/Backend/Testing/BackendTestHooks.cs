namespace LetterTrail.Backend;

/// <summary>
/// Switches for tests: make the next operation of a kind fault, cancel or wait, and flip the two
/// orders the contract leaves open (auth completion vs state event, write completion vs listener echo).
/// </summary>
public sealed class BackendTestHooks
{
    private readonly object _gate = new();
    private readonly Dictionary<OperationKind, Queue<object>> _pending = new();

    /// <summary>Normally the completion comes first, then the state event; true flips it.</summary>
    public bool StateEventBeforeCompletion { get; set; }

    /// <summary>Normally a write's listener echo comes before its completion; true flips it.</summary>
    public bool EchoAfterCompletion { get; set; }

    public void FaultNext(OperationKind kind, string message) => FaultNext(kind, new BackendException(BackendException.Internal, message));

    public void FaultNext(OperationKind kind, Exception error) => Enqueue(kind, error);

    public void CancelNext(OperationKind kind) => Enqueue(kind, Cancel.Instance);

    public HeldOperation HoldNext(OperationKind kind)
    {
        var held = new HeldOperation(kind);
        Enqueue(kind, held);
        return held;
    }

    /// <summary>The next injection for the kind: an Exception, Cancel.Instance, a HeldOperation, or null.</summary>
    internal object? Take(OperationKind kind)
    {
        lock (_gate)
        {
            return _pending.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    private void Enqueue(OperationKind kind, object injection)
    {
        lock (_gate)
        {
            if (!_pending.TryGetValue(kind, out var queue)) _pending[kind] = queue = new Queue<object>();
            queue.Enqueue(injection);
        }
    }

    internal sealed class Cancel
    {
        public static readonly Cancel Instance = new();
    }
}
