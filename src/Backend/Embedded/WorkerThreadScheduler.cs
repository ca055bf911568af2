using System.Collections.Concurrent;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>One background thread runs all backend work in order, so the database has a single user.</summary>
internal sealed class WorkerThreadScheduler : IWorkScheduler
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;

    public WorkerThreadScheduler()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "backend worker" };
        _thread.Start();
    }

    public bool Schedule(Action work)
    {
        try
        {
            _queue.Add(work);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception ex) { Log.Exception(ex, "backend worker step failed"); }
        }
    }

    /// <summary>Lets queued work finish (it sees the shutdown and cancels), then stops the thread.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(10));
        _queue.Dispose();
    }
}
