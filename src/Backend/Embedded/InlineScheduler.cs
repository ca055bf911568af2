namespace LetterTrail.Backend.Embedded;

/// <summary>Runs work at once on the calling thread; completions are still posted, so nothing completes inline.</summary>
internal sealed class InlineScheduler : IWorkScheduler
{
    private bool _disposed;

    public bool Schedule(Action work)
    {
        if (_disposed) return false;
        work();
        return true;
    }

    public void Dispose() => _disposed = true;
}
