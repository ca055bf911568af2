using System.Collections;

namespace LetterTrail.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Wait;
    internal long WaitFrame;
    internal float WaitStart;
    internal bool Done;

    internal Coroutine(Behaviour? owner) { Owner = owner; }

    public Behaviour? Owner { get; }
    public bool IsRunning => !Done;

    internal void Stop()
    {
        if (Done) return;
        Done = true;
        Frames.Clear();
        Wait = null;
        Owner?.Routines.Remove(this);
    }
}

public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame's destructions, before the main-thread queue and drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
