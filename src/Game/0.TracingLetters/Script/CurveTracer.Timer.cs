using System.Collections;
using LetterTrail.Engine;

namespace LetterTrail.Game;

// The count-down of the hard exercise: one for the whole letter, all strokes and retries together.
public sealed partial class CurveTracer
{
    public IEnumerator TimerCoroutine(float timeLimit)
    {
        float elapsedTime = 0f;
        int generation = _generation;
        while (elapsedTime < timeLimit)
        {
            elapsedTime += Time.deltaTime;
            // The value can end slightly below zero; displays clamp it (CountdownDisplay).
            onTimeUpdate.Invoke(timeLimit - elapsedTime);
            yield return null;
        }
        Log.Info("TimerCoroutine End Automatic.");
        onTimerExpired.Invoke();
        if (generation != _generation) yield break;
        timerCoroutine = null;
        isTracing = false;
        isMouseDown = false;
        ClearSegments();
        ClearHighlights();
    }
}
