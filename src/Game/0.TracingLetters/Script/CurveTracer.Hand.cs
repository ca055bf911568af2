using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

// The demonstration hand that traces the current stroke after the child has been idle.
public sealed partial class CurveTracer
{
    private const float HandMoveDuration = 0.05f;
    private const float DotPause = 1f;
    private const int DotMaxSamples = 5;

    private bool HandDemonstrationPlaying => handSequence != null && handSequence.IsActive() && handSequence.IsPlaying();

    public void HandleIdleAnimation()
    {
        if (!isMouseDown)
        {
            idleTime += Time.deltaTime;
            if (idleTime >= idleThreshold && !HandDemonstrationPlaying) AnimateHandAlongCurve();
        }
        else if (HandDemonstrationPlaying)
        {
            StopHandAnimation();
        }
    }

    /// <summary>Plays the demonstration once, from where the child stopped when stopping is allowed.</summary>
    public void AnimateHandAlongCurve()
    {
        if (!tracingHand.Alive() || currentCurveData == null || curveParentTransform == null)
        {
            Log.Info("tracingHand is null ={0}", tracingHand.Alive() ? "False" : "True");
            return;
        }
        if (currentCurveIndex >= currentCurveData.curves.Count) return;
        var curve = currentCurveData.curves[currentCurveIndex];
        var samples = curve.preCalculatedPoints;
        if (samples.Count == 0) return;

        // The placement and the moves share one start, so the hand never jumps (free tracing can count
        // more segments than the stroke has samples).
        int start = currentSegmentIndex > 0 && allowStopBetweenPoints ? Math.Min(currentSegmentIndex, samples.Count - 1) : 0;
        var hand = tracingHand!;
        hand.transform.position = curveParentTransform.TransformPoint(samples[start]);
        hand.SetActive(true);
        isHandAnimating = true;
        // A demonstration asked for while one plays replaces it rather than fighting it.
        if (handSequence != null && handSequence.IsActive()) handSequence.Kill();
        handSequence = Tweens.Sequence();

        bool closed = curve.points.Count >= 2 && Vector3.Distance(
            curveParentTransform.TransformPoint(curve.points[0].position),
            curveParentTransform.TransformPoint(curve.points[^1].position)) < ClosedStrokeDistance;
        if (samples.Count <= DotMaxSamples && closed)
        {
            handSequence.AppendInterval(DotPause);
        }
        else
        {
            for (int i = start; i < samples.Count; i += 2)
                handSequence.Append(hand.transform.DOMove(curveParentTransform.TransformPoint(samples[i]), HandMoveDuration).SetEase(Ease.Linear));
        }
        var sequence = handSequence;
        handSequence.OnComplete(() =>
        {
            if (hand.Alive()) hand.SetActive(false);
            if (handSequence == sequence) isHandAnimating = false;
            idleTime = 0f;
        });
        handSequence.Play();
    }

    public void StopHandAnimation()
    {
        if (handSequence == null || !handSequence.IsPlaying()) return;
        handSequence.Kill();
        if (tracingHand.Alive()) tracingHand!.SetActive(false);
        isHandAnimating = false;
        idleTime = 0f;
    }
}
