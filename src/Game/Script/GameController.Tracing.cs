/*
 * Shows the tracer's results to the child through labels, sliders, sounds, particles and popups.
 * ConnectTracerEvents ties a tracer to the handlers, which then run as the tracer raises its
 * events; OnLetterComplete among them belongs to the lesson flow and moves traceCount on. The two
 * panel methods set the starting values for a load, and the accuracy and time handlers change them
 * afterwards. Interface references may be null, and each handler skips those that are.
 */
using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

// The accuracy and count-down panels and the answers to the tracer's nine events.
public partial class GameController
{
    public GameObject? AccuracyPanel;
    public Text? text_CurrentAccuracy;
    public Text? text_RequiredAccuracy;
    public Slider? Slider_accuracy;
    public ParticleEmitter? ps_OnAccuracyChange;
    public GameObject? TimerPanel;
    public Text? text_RequiredTime;
    public Text? text_CurrentTime;
    public Slider? Slider_timer;
    public ParticleEmitter? ps_OnTimerOutofTime;
    /// <summary>The sticker the current exercise level earns; the catalogue sets it at each exercise load.</summary>
    public Image? img_stickerReward;

    private const float AccuracySliderSeconds = 1f;
    /// <summary>
    /// The running slider animation, held so that a newer result or a panel reset can stop it
    /// first.
    /// </summary>
    [NoCopy] private Tween? _accuracyTween;

    /// <summary>Only at the first load of a visit, so reloads keep showing the last trace's accuracy.</summary>
    public void AccuracyPanelUIState(bool visible, float RequiredAccuracy)
    {
        // The count stays 0 until the first trace is finished, so a reload before that resets the
        // panel again.
        if (traceCount != 0) return;
        AccuracyPanel?.SetActive(visible);
        if (text_RequiredAccuracy != null) text_RequiredAccuracy.text = RequiredAccuracy.ToString(CultureInfo.InvariantCulture);
        // Stopped before the reset, as a running animation would overwrite the 0 at its next step.
        KillAccuracyTween();
        if (Slider_accuracy != null) Slider_accuracy.value = 0f;
        if (text_CurrentAccuracy != null) text_CurrentAccuracy.text = "0%";
    }

    public void TimerPanelUIState(bool visible, float RequiredTime)
    {
        TimerPanel?.SetActive(visible);
        string time = RequiredTime.ToString(CultureInfo.InvariantCulture);
        if (text_RequiredTime != null) text_RequiredTime.text = time;
        if (text_CurrentTime != null) text_CurrentTime.text = time;
        if (Slider_timer != null)
        {
            // The maximum goes first, so a longer limit, say 30 after 20, is already in range when
            // the value is set.
            Slider_timer.maxValue = RequiredTime;
            Slider_timer.value = RequiredTime;
        }
        if (visible) ps_OnTimerOutofTime?.Play();
    }

    public void OnCurveComplete()
    {
        Sound?.PlayOnCurveComplete();
        Sound?.PlayPositiveSound();
    }

    public void OnLetterCompleteWithoutDelay() => ps_OnLetterComplete?.Play();

    public void HandleAccuracyCalculated(float correctPercentage)
    {
        // One decimal with a point in any language: 87.46 shows as 87.5%.
        if (text_CurrentAccuracy != null) text_CurrentAccuracy.text = correctPercentage.ToString("F1", CultureInfo.InvariantCulture) + "%";
        if (Slider_accuracy != null)
        {
            var slider = Slider_accuracy;
            KillAccuracyTween();
            slider.value = 0f;
            // The label jumps to the result while the bar climbs evenly from 0 for one second. The
            // setter checks the slider because it may be destroyed before that second is over.
            _accuracyTween = Tweens.To(() => slider.value, v => { if (slider.Alive()) slider.value = v; }, correctPercentage, AccuracySliderSeconds)
                .SetEase(Ease.Linear).SetTarget(slider);
        }
        ps_OnAccuracyChange?.Play();
    }

    public void OnLetterReadyToTrace() { }

    public void OnTimeUpdateUI(float remainingTime)
    {
        // Shown never below zero: the last frame of the count-down may overshoot.
        if (text_CurrentTime != null) text_CurrentTime.text = CountdownDisplay.Text(remainingTime);
        if (Slider_timer != null) Slider_timer.value = CountdownDisplay.Shown(remainingTime);
    }

    /// <summary>
    /// Leaves traceCount alone: after two finished traces Btn_ReloadLetter carries on from two,
    /// while LoadSelectedLetter starts again at zero.
    /// </summary>
    public void OnTimerExpired()
    {
        Sound?.PlayLetterGameOver();
        UIController.Instance?.ShowPopup(GameScreens.GAMEOVER_OUTOFTIME_POPUP, false);
        Log.Info("Time limit reached, reloading letter.");
        ps_OnTimerOutofTime?.Play();
    }

    public void OnAccuracyNotFulfiled()
    {
        Log.Info("$$$TRY AGAIN");
        Sound?.PlayNegativeSound();
    }

    /// <summary>The letter's sound is heard as the child starts its first stroke; numbers have none.</summary>
    public void OnFirstSegmentPlaceOnCurve(int curveIndex)
    {
        // Curves after the first stay silent, so a letter of three curves passes this test only
        // for index 0.
        if (curveIndex != 0) return;
        Sound?.PlayLetterPhonics(SelectedLetterType, SelectedLetterIndex);
    }

    /// <summary>Connects the tracer's nine events to the handlers above.</summary>
    public void ConnectTracerEvents(CurveTracer tracer)
    {
        // Call this once per tracer: nothing here checks for an earlier connection, and a doubled
        // OnLetterComplete would count one trace as two. The lambdas use the controller passed to
        // them as c and capture nothing.
        tracer.onCurveComplete.AddPersistentListener(this, c => c.OnCurveComplete());
        tracer.onLetterComplete.AddPersistentListener(this, c => c.OnLetterComplete());
        tracer.OnLetterCompleteWithoutDelay.AddPersistentListener(this, c => c.OnLetterCompleteWithoutDelay());
        tracer.OnFirstSegmentPlaceOnCurve.AddPersistentListener(this, (c, i) => c.OnFirstSegmentPlaceOnCurve(i));
        tracer.onAccuracyCalculated.AddPersistentListener(this, (c, a) => c.HandleAccuracyCalculated(a));
        tracer.onLetterReadyToTrace.AddPersistentListener(this, c => c.OnLetterReadyToTrace());
        tracer.onTimeUpdate.AddPersistentListener(this, (c, t) => c.OnTimeUpdateUI(t));
        tracer.onTimerExpired.AddPersistentListener(this, c => c.OnTimerExpired());
        tracer.OnAccuracyNotFulfiled.AddPersistentListener(this, c => c.OnAccuracyNotFulfiled());
    }

    private void KillAccuracyTween()
    {
        if (_accuracyTween != null && _accuracyTween.IsActive()) _accuracyTween.Kill();
        _accuracyTween = null;
    }
}
