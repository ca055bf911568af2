/*
 * Adds a typed result to the backend task, stored before the success state is set and readable
 * only after it.
 */
using LetterTrail.Engine;

namespace LetterTrail.Backend;

public sealed class BackendTask<T> : BackendTask
{
    private T? _result;

    internal BackendTask(IMainThreadDispatcher dispatcher) : base(dispatcher) { }

    /// <summary>
    /// Throws while running, after a cancel and after a fault; only a fault supplies an inner
    /// exception.
    /// </summary>
    public T Result => IsCompletedSuccessfully
        ? _result!
        : throw new InvalidOperationException("The backend task has no result: it is " + Status + ".", Exception?.InnerExceptions[0]);

    public void ThenOnMainThread(Action<BackendTask<T>> continuation) => AddContinuation(() => continuation(this));

    internal void SetResult(T result)
    {
        if (IsCompleted) return;
        // Finish runs waiting continuations at once, and they may read Result, so it must be
        // stored first.
        _result = result;
        SetSucceeded();
    }
}
