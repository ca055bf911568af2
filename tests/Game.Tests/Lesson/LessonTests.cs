/*
 * Plays lessons on the real main scene and checks what the player sees and hears and what is
 * saved. A test selects a lesson through LessonWorld, drives it with traced strokes, button clicks
 * or simulated seconds, then reads the current screen, the labels, the log, the played clips and
 * the progress entry. xUnit creates a new instance of the class for each test, so each one gets
 * its own world, which Dispose tears down. The trace count is a static of GameController, reached
 * through the static using, and not a member of the world.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.Lesson;
using static LetterTrail.Game.GameController;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Lesson;

/// <summary>Whole lessons on the real main scene, traced by scripted pointer paths.</summary>
public sealed class LessonTests : IDisposable
{
    /// <summary>
    /// The index is zero-based, so A is 0 and E is 4 in the uppercase category.
    /// </summary>
    private const int LetterE = 4;
    private readonly LessonWorld _w = new();

    public void Dispose() => _w.Dispose();

    private LetterData E => SharedContent.Current.Category(LetterType.Uppercase).letters[LetterE]!;

    [Fact]
    public void ALearnLessonTracedThreeTimesEndsWithTheCompletionPopupAndRecordsNoResult()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Learn);
        Assert.Equal("Learn Letter : E", _w.Lesson.text_SelectedLearningMode_Difficulty_Letter!.text);
        // The world sets the language to English before the scene loads, so it is the English name
        // clip that opening the letter plays.
        Assert.True(_w.Played(E.clipLetterEnglish));

        _w.TraceOnce();
        _w.TraceOnce();
        // One trace short of the required three, the toggles can be seen partly filled: the first
        // two are on and the third is still off.
        Assert.Equal(2, traceCount);
        Assert.Equal(new[] { true, true, false }, _w.Lesson.traceToggles.Select(t => t.isOn));
        _w.TraceOnce();

        Assert.Equal(3, traceCount);
        Assert.Equal(LETTER_COMPLETE_POPUP, _w.Ui.CurrentGameScreen);
        Assert.True(_w.Played(SoundController.Instance!.clipLetterComplete));
        // The letter instance is gone once the lesson is complete, so code that runs after the
        // third trace can't rely on it.
        Assert.False(_w.Lesson.letterManager!.currentLetterInstance.Alive());
        var entry = _w.Entry(LetterType.Uppercase, LetterE);
        // Learn mode leaves the entry at its starting values: no stars in any level, and -1 where
        // no sticker has been earned.
        Assert.Equal((0, 0, 0, -1), (entry.EasyModeStars, entry.MediumModeStars, entry.HardModeStars, entry.EasyModeSticker));
        // The sound of the letter once per trace, on its first stroke only.
        Assert.Equal(3, _w.Plays.Count(p => p.Clip == E.clipPhonics!.Name));
    }

    [Fact]
    public void AnEasyExerciseShowsTheRewardPopupAndTheGiftRecordsOneStarAndTheEasySticker()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Excercise, DifficultyLevel.Easy);
        Assert.Equal("Exercise - Easy : E", _w.Lesson.text_SelectedLearningMode_Difficulty_Letter!.text);
        Assert.Same(E.easySticker, _w.Lesson.img_stickerReward!.sprite);
        for (int i = 0; i < 3; i++) _w.TraceOnce();

        Assert.Equal(STICKER_REWARD_POPUP, _w.Ui.CurrentGameScreen);
        // The third trace only brings up the reward popup. The star count is still 0 here and
        // becomes 1 only after the gift steps below, so leaving before the gift is opened records
        // nothing.
        Assert.Equal(0, _w.Entry(LetterType.Uppercase, LetterE).EasyModeStars);

        // What the opened gift does once its animation ends.
        _w.Ui.DisableLastPopup();
        _w.Lesson.ShowLetterCompletePopup();
        _w.Host.Frame();

        Assert.Equal(LETTER_COMPLETE_POPUP, _w.Ui.CurrentGameScreen);
        // This reads the saved file and not the live entry, which shows that the reward reached
        // the disk. Only the easy values change: one star and sticker 1, while medium keeps 0 and
        // -1.
        Assert.True(Json.TryDeserialize<GameProgressData>(_w.ProgressFileText(), out var saved, out _));
        var entry = saved!.UppercaseProgress[LetterE];
        Assert.Equal(("E", 1, 1, 0, -1), (entry.LetterId, entry.EasyModeStars, entry.EasyModeSticker, entry.MediumModeStars, entry.MediumModeSticker));
        var popup = _w.Ui.screensParent[(int)LETTER_COMPLETE_POPUP]!.GetComponent<LetterCompletePopupUI>()!;
        Assert.Equal(("Exercise-Easy", "E", "Next: Medium"), (popup.txt_CurrentLearningMode!.text, popup.txt_CurrentLetter!.text, popup.txt_NextLearningMode!.text));
    }

    /// <summary>
    /// Each row is one lesson setup with its expected tracer settings and panels. The 80 percent of
    /// the first two rows is set on the tracer but not shown, as their accuracy panel is off. Hard
    /// is the only row with a timer and the only one that hides the letter image.
    /// </summary>
    public static TheoryData<LearningMode, DifficultyLevel, bool, float, bool, bool, bool> Rows => new()
    {
        // mode, level, model tracing, accuracy, accuracy panel, timer panel, letter image
        { LearningMode.Learn, DifficultyLevel.Easy, true, 80f, false, false, true },
        { LearningMode.Excercise, DifficultyLevel.Easy, true, 80f, false, false, true },
        { LearningMode.Excercise, DifficultyLevel.Medium, false, 50f, true, false, true },
        { LearningMode.Excercise, DifficultyLevel.Hard, false, 70f, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachModeAndLevelLoadsTheLetterWithItsTracingSettings(LearningMode mode, DifficultyLevel level, bool model, float accuracy, bool accuracyPanel, bool timerPanel, bool letterImage)
    {
        _w.Open(LetterType.Uppercase, LetterE, mode, level);
        var t = _w.Tracer;
        // One flag stands for three settings that change together: drawing only on the model,
        // stopping between points and showing the guideline.
        Assert.Equal((model, model, accuracy, model), (t.drawOnlyOnModel, t.allowStopBetweenPoints, t.requiredAccuracy, t.isShowGuideline));
        // The two animation flags follow from mode and level. The hand shows only in Learn, and
        // the tracing animation is off only for an easy exercise: Learn gives true and true, Easy
        // false and false, Medium and Hard false and true.
        Assert.Equal((timerPanel, mode == LearningMode.Learn, mode != LearningMode.Excercise || level != DifficultyLevel.Easy), (t.isTimerMode, t.isShowHandAnimation, t.ShowTracingAnimation));
        Assert.Equal((accuracyPanel, timerPanel), (_w.Lesson.AccuracyPanel!.activeSelf, _w.Lesson.TimerPanel!.activeSelf));
        Assert.All(_w.Lesson.letterManager!.CurrentLetterImage, image => Assert.Equal(letterImage, image.enabled));
        // The invariant culture keeps the expected text, such as "50", independent of the
        // machine's regional settings.
        if (accuracyPanel) Assert.Equal(accuracy.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.Lesson.text_RequiredAccuracy!.text);
        if (timerPanel) Assert.Equal(E.TimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.Lesson.text_RequiredTime!.text);
    }

    [Fact]
    public void AMediumTraceIsJudgedAndTheAccuracyPanelKeepsTheLastTracesValue()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Excercise, DifficultyLevel.Medium);
        _w.TraceOnce();
        Assert.Equal(1, traceCount);
        Assert.Equal("100.0%", _w.Lesson.text_CurrentAccuracy!.text);
        // The text already holds its final value, while the slider gets another 1.1 seconds to
        // arrive at 100.
        _w.Host.RunSeconds(1.1f);
        Assert.Equal(100f, _w.Lesson.Slider_accuracy!.value, 0.01f);
    }

    [Fact]
    public void TheHardCountDownRunningOutShowsTheOutOfTimePopupAndRetryKeepsTheCount()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Excercise, DifficultyLevel.Hard);
        // A finished trace comes first so that there is a count for the retry to keep.
        _w.TraceOnce();
        Assert.Equal(1, traceCount);
        // The wait puts the start of the measured time where tracing begins again, so that the
        // limit plus half a second is sure to outlast the count down.
        _w.WaitUntilTracing();
        _w.Host.RunSeconds(E.TimeLimit + 0.5f);

        Assert.Equal(GAMEOVER_OUTOFTIME_POPUP, _w.Ui.CurrentGameScreen);
        Assert.Contains(_w.Logs.Entries, e => e.Message == "Time limit reached, reloading letter.");
        Assert.Equal("0.0s", _w.Lesson.text_CurrentTime!.text);
        Assert.False(_w.Tracer.isTracing);

        // Click asserts that the button is active and interactable, so the popup gets 0.6 seconds
        // to open before the retry and the same to close after it.
        _w.Host.RunSeconds(0.6f);
        _w.Click(GAMEOVER_OUTOFTIME_POPUP, LessonPopups.RetryButtonName);
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(LEARN_LETTER_SCREEN, _w.Ui.CurrentGameScreen);
        Assert.Equal(1, traceCount);
        _w.WaitUntilTracing();
        Assert.Equal(E.TimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.Lesson.text_RequiredTime!.text);
    }

    [Fact]
    public void TheReloadButtonRestartsTheTraceAndKeepsTheCount()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Learn);
        _w.TraceOnce();
        _w.TraceOnce();
        // Both the letter sound and the reset message can already have occurred during the first
        // two traces, so their counts are taken now and only the increase is checked.
        int phonics = _w.Plays.Count(p => p.Clip == E.clipPhonics!.Name);
        int resets = _w.Logs.Entries.Count(e => e.Message == "StopandResetTracing()");
        _w.Click(UIController.GameScreens.LEARN_LETTER_SCREEN, LessonScreen.ReloadButtonName);
        Assert.Equal(resets + 1, _w.Logs.Entries.Count(e => e.Message == "StopandResetTracing()"));
        Assert.Equal(2, traceCount);
        Assert.Equal(new[] { true, true, false }, _w.Lesson.traceToggles.Select(t => t.isOn));

        // With the count kept at 2, a single further trace completes the lesson, and it adds the
        // letter sound exactly once.
        _w.TraceOnce();
        Assert.Equal(LETTER_COMPLETE_POPUP, _w.Ui.CurrentGameScreen);
        Assert.Equal(phonics + 1, _w.Plays.Count(p => p.Clip == E.clipPhonics!.Name));
    }

    [Fact]
    public void AReloadWithinTheCompletionSecondCountsNoTrace()
    {
        _w.Open(LetterType.Uppercase, LetterE, LearningMode.Learn);
        // TraceLetter returns right after the last stroke, without the 1.2 seconds that TraceOnce
        // adds, so the reload comes before the trace is counted. The 1.5 seconds that follow run
        // past the moment when it would have been.
        _w.TraceLetter();
        _w.Lesson.Btn_ReloadLetter();
        _w.Host.RunSeconds(1.5f);
        Assert.Equal(0, traceCount);
    }

    [Fact]
    public void TheNextButtonClimbsFromVideoToHardAndThenGoesBack()
    {
        // From the alphabet's grid to the letter's video, whose end opens the completion popup.
        _w.Ui.ChangeScreen(UPPERALPHA_LETTERSELECTION);
        _w.Host.RunSeconds(LessonWorld.TransitionSeconds);
        _w.Ui.ChangeScreen(VIDEO_LETTER_SCREEN);
        _w.Host.RunSeconds(LessonWorld.TransitionSeconds);
        var lesson = _w.Lesson;
        // The selection is set by hand because this test doesn't go through Open; Next then has to
        // advance it from Video to Learn.
        lesson.SelectedLetterType = LetterType.Uppercase;
        lesson.SelectedLetterIndex = LetterE;
        lesson.SelectedLearningMode = LearningMode.Video;
        _w.Ui.ShowPopup(LETTER_COMPLETE_POPUP);
        _w.Host.RunSeconds(0.6f);

        Next();
        _w.Host.RunSeconds(LessonWorld.TransitionSeconds);
        Assert.Equal((LEARN_LETTER_SCREEN, LearningMode.Learn), (_w.Ui.CurrentGameScreen, lesson.SelectedLearningMode));
        Assert.True(lesson.letterManager!.currentLetterInstance.Alive());

        _w.Ui.ShowPopup(LETTER_COMPLETE_POPUP);
        _w.Host.RunSeconds(0.6f);
        Next();
        // After Learn, Next opens no letter but asks for a difficulty. The mode has already
        // changed to exercise while that popup is showing.
        Assert.Equal((EXCERCISE_DIFFICULTY_POPUP, LearningMode.Excercise), (_w.Ui.CurrentGameScreen, lesson.SelectedLearningMode));

        // The difficulty popup's easy level, as it starts it.
        _w.Ui.DisableLastPopup();
        lesson.SelectedDifficulty = DifficultyLevel.Easy;
        lesson.LoadSelectedLetter();
        // The popup is opened directly instead of tracing three times per level. Each pass climbs
        // one step: from Easy to Medium with 50 percent required, then from Medium to Hard with
        // 70.
        foreach (var (level, accuracy) in new[] { (DifficultyLevel.Medium, 50f), (DifficultyLevel.Hard, 70f) })
        {
            _w.Ui.ShowPopup(LETTER_COMPLETE_POPUP);
            _w.Host.RunSeconds(0.6f);
            Next();
            _w.Host.RunSeconds(0.6f);
            Assert.Equal((LEARN_LETTER_SCREEN, level, accuracy), (_w.Ui.CurrentGameScreen, lesson.SelectedDifficulty, _w.Tracer.requiredAccuracy));
        }

        _w.Ui.ShowPopup(LETTER_COMPLETE_POPUP);
        _w.Host.RunSeconds(0.6f);
        var popup = _w.Ui.screensParent[(int)LETTER_COMPLETE_POPUP]!.GetComponent<LetterCompletePopupUI>()!;
        Assert.Equal("All done!", popup.txt_NextLearningMode!.text);
        // Nothing follows Hard, so Next leads back to the uppercase grid that the test started
        // from.
        Next();
        _w.Host.RunSeconds(LessonWorld.TransitionSeconds);
        Assert.Equal(UPPERALPHA_LETTERSELECTION, _w.Ui.CurrentGameScreen);
    }

    private void Next() => _w.Click(LETTER_COMPLETE_POPUP, LessonPopups.NextButtonName);

    [Fact]
    public void ABadLetterIndexIsLoggedAndSkipped()
    {
        // Index 27 is outside the Hebrew category. Loading logs this and creates no letter, and
        // the title falls back to "Unknown". Open itself never touches the tracer, so it can be
        // used for a lesson that doesn't load.
        _w.Open(LetterType.Hebrew, 27, LearningMode.Learn);
        Assert.Contains(_w.Logs.Entries, e => e.Message == "Invalid letter index.");
        Assert.False(_w.Lesson.letterManager!.currentLetterInstance.Alive());
        Assert.Equal("Learn Letter : Unknown", _w.Lesson.text_SelectedLearningMode_Difficulty_Letter!.text);
    }

    [Fact]
    public void TheLettersSoundIsNeverPlayedForNumbers()
    {
        _w.Open(LetterType.Number, 12, LearningMode.Learn);
        int before = _w.Plays.Count(p => p.Source == "Speech");
        _w.TraceOnce();
        // Only praise follows a stroke of a number; no letter sound is added.
        var number = SharedContent.Current.Category(LetterType.Number).letters[12]!;
        // The plays must match the number of strokes, one praise for each, so an added letter
        // sound would break the equality. The number's own name clip is left out of the count.
        Assert.Equal(_w.Shape.curves.Count, _w.Plays.Skip(before).Count(p => p.Source == "Speech" && p.Clip != number.clipLetterEnglish!.Name));
    }
}
