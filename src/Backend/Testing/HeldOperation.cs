namespace LetterTrail.Backend;

/// <summary>An operation stopped before it runs; Release lets it run and complete as usual.</summary>
public sealed class HeldOperation
{
    private readonly object _gate = new();
    private Action? _resume;
    private bool _released;

    public OperationKind Kind { get; }

    /// <summary>True once the held operation has been called.</summary>
    public bool IsReached { get; private set; }

    internal HeldOperation(OperationKind kind) => Kind = kind;

    public void Release()
    {
        Action? resume;
        lock (_gate)
        {
            if (_released) return;
            _released = true;
            resume = _resume;
        }
        resume?.Invoke();
    }

    internal void Attach(Action resume)
    {
        bool runNow;
        lock (_gate)
        {
            IsReached = true;
            _resume = resume;
            runNow = _released;
        }
        if (runNow) resume();
    }
}
