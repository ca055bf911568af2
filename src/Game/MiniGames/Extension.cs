using System.Collections;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The system's one way to delay an action by seconds of game time.</summary>
public static class Extension
{
    /// <summary>Runs the action once after the delay, as a routine of the behaviour: it dies with the behaviour's object.</summary>
    public static Coroutine StartCoroutine(Behaviour behaviour, Action action, float delay)
        => behaviour.StartCoroutine(WaitAndDo(delay, action));

    /// <summary>Waits in scaled time (at least until the next frame), then runs the action.</summary>
    public static IEnumerator WaitAndDo(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }
}
