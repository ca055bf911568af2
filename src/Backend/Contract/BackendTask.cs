using LetterTrail.Engine;

namespace LetterTrail.Backend;

/// <summary>
/// The outcome of one backend operation. Its state changes only on the main thread, inside a queued
/// action, so a per-frame poll and the continuations always agree on what happened and in which order.
/// </summary>
public class BackendTask
{
    private readonly IMainThreadDispatcher _dispatcher;
    private List<Action>? _continuations;

    internal BackendTask(IMainThreadDispatcher dispatcher) => _dispatcher = dispatcher;

    public BackendTaskStatus Status { get; private set; }
    public bool IsCompleted => Status != BackendTaskStatus.Running;
    public bool IsCompletedSuccessfully => Status == BackendTaskStatus.Succeeded;
    public bool IsFaulted => Status == BackendTaskStatus.Faulted;
    public bool IsCanceled => Status == BackendTaskStatus.Canceled;

    /// <summary>Set when faulted; its first inner error is the service's own error, never a nested aggregate.</summary>
    public AggregateException? Exception { get; private set; }

    /// <summary>Runs the continuation on the main thread once the task has ended; never inline in this call.</summary>
    public void ThenOnMainThread(Action<BackendTask> continuation) => AddContinuation(() => continuation(this));

    private protected void AddContinuation(Action continuation)
    {
        if (IsCompleted) _dispatcher.Post(continuation);
        else (_continuations ??= new List<Action>()).Add(continuation);
    }

    internal void SetSucceeded() => Finish(BackendTaskStatus.Succeeded, null);
    internal void SetFaulted(Exception error) => Finish(BackendTaskStatus.Faulted, new AggregateException(error));
    internal void SetCanceled() => Finish(BackendTaskStatus.Canceled, null);

    private protected void Finish(BackendTaskStatus status, AggregateException? error)
    {
        if (IsCompleted) return;
        Status = status;
        Exception = error;
        var continuations = _continuations;
        _continuations = null;
        if (continuations == null) return;
        foreach (var continuation in continuations)
        {
            // One failing continuation must not keep the others from running.
            try { continuation(); }
            catch (Exception ex) { Log.Exception(ex, "backend continuation failed"); }
        }
    }
}
