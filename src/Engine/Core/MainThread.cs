using System.Collections.Concurrent;

namespace LetterTrail.Engine;

/// <summary>Work finished on other threads re-enters the game through this queue.</summary>
public interface IMainThreadDispatcher
{
    /// <summary>Queues an action; it runs at the frame's main-thread step, never inline.</summary>
    void Post(Action action);
}

public sealed class MainThreadQueue : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; actions posted while draining wait for the next drain.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread action failed"); }
        }
    }
}
