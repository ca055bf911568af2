using LetterTrail.Backend;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

/// <summary>Drives the main-thread queue like the game's frame loop does.</summary>
internal static class Frames
{
    /// <summary>Drains frame by frame until the task ends; returns the number of frames it took.</summary>
    public static int RunUntil(this MainThreadQueue queue, Func<bool> done, int timeoutMs = 20_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        int frames = 0;
        while (!done())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("gave up after " + frames + " frames");
            queue.Drain();
            frames++;
            if (!done() && queue.Pending == 0) Thread.Sleep(1);
        }
        return frames;
    }

    public static T Await<T>(this MainThreadQueue queue, BackendTask<T> task)
    {
        queue.RunUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully, Describe(task));
        return task.Result;
    }

    public static void Await(this MainThreadQueue queue, BackendTask task)
    {
        queue.RunUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully, Describe(task));
    }

    /// <summary>The task's first inner error, asserting that it faulted.</summary>
    public static Exception Fault(this MainThreadQueue queue, BackendTask task)
    {
        queue.RunUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted, "expected a fault, got " + task.Status);
        Assert.NotNull(task.Exception);
        return task.Exception!.InnerExceptions[0];
    }

    /// <summary>Drains until the worker has nothing left to post (a few idle frames in a row).</summary>
    public static void Settle(this MainThreadQueue queue)
    {
        int idle = 0;
        while (idle < 20)
        {
            if (queue.Pending == 0) { idle++; Thread.Sleep(1); }
            else { idle = 0; queue.Drain(); }
        }
    }

    public static string Describe(BackendTask task)
        => task.Status + (task.Exception != null ? ": " + task.Exception.InnerExceptions[0].Message : "");
}
