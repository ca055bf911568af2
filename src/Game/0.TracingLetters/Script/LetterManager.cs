/*
 * Turns a letter type and index into a playable letter. The selection comes from GameController,
 * or from fixed values in a test run, and is resolved through a category to a letter record.
 * Loading then clears the tracing area, instantiates the record's prefab, collects its images,
 * applies the row of settings for the current mode and difficulty, and hands the curve data to the
 * tracer. That order matters: the settings act on the collected images, and the tracer reads its
 * flags as it starts. Moving to the next letter changes only the selection, so a load has to
 * follow.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.GameController;

namespace LetterTrail.Game;

/// <summary>
/// The lesson screen's letter catalogue: builds the selected letter into the tracing area, switches the
/// tracer's settings for the selected mode and level, and starts the tracer.
/// </summary>
public sealed class LetterManager : Behaviour
{
    public LetterCategoryData? hebrewLetters;
    public LetterCategoryData? uppercaseLetters;
    public LetterCategoryData? lowercaseLetters;
    public LetterCategoryData? numberLetters;
    public CurveTracer? curveTracer;
    public GameObject? currentLetterInstance;
    [NoCopy] public List<Image> CurrentLetterImage = new();
    public bool isTesting;
    public RectTransform? Testing_parent;

    protected override void Start()
    {
        if (curveTracer == null)
        {
            Log.Error("CurveTracer not set.");
            return;
        }
        // Index 9 is the tenth lowercase letter, as indexes start at zero. Without a
        // GameController the tracer simply keeps the settings it already has.
        if (isTesting) LoadSelectedLetter(LetterType.Lowercase, 9, Testing_parent);
    }

    /// <summary>
    /// An unassigned category comes back as null, which callers turn into "no letter"; a value
    /// outside the four types throws instead.
    /// </summary>
    public LetterCategoryData? GetCategoryData(LetterType letterType) => letterType switch
    {
        LetterType.Hebrew => hebrewLetters,
        LetterType.Uppercase => uppercaseLetters,
        LetterType.Lowercase => lowercaseLetters,
        LetterType.Number => numberLetters,
        _ => throw new ArgumentOutOfRangeException(nameof(letterType), letterType, "unknown letter type"),
    };

    /// <summary>The letter record at an index, or none (an index outside the category, or a letter that failed to load).</summary>
    public LetterData? GetLetter(LetterType letterType, int letterIndex)
    {
        // Reading letters can load the whole category from its files the first time, so even a
        // lookup that ends in null may take that cost.
        var letters = GetCategoryData(letterType)?.letters;
        if (letters == null || letterIndex < 0 || letterIndex >= letters.Length) return null;
        return letters[letterIndex];
    }

    public void LoadSelectedLetter(LetterType _letterType, int letterIndex, Transform? parentTransform)
    {
        var letter = GetLetter(_letterType, letterIndex);
        if (letter == null)
        {
            Log.Error("Invalid letter index.");
            return;
        }
        LoadLetter(letter, parentTransform);
    }

    /// <summary>The lesson controller's load, for the first load and every reload.</summary>
    public void LoadSelectedLetter(Transform? parentTransform)
    {
        var controller = GameController.Instance;
        if (controller == null)
        {
            Log.Error("GameController not found.");
            return;
        }
        LoadSelectedLetter(controller.SelectedLetterType, controller.SelectedLetterIndex, parentTransform);
    }

    public void LoadLetter(LetterData letterData, Transform? parentTransform)
    {
        if (parentTransform == null || letterData.letterPrefab == null)
        {
            Log.Error("Letter {0} has no template or no tracing area.", letterData.letterName);
            return;
        }
        // The tracer is reset while the old letter still exists, because its segments and
        // containers hang under that letter.
        curveTracer?.StopDestroyandResetTracing();
        // Everything under the tracing area goes, also what other code put there.
        for (int i = parentTransform.childCount - 1; i >= 0; i--) Destroy(parentTransform.GetChild(i).gameObject);

        currentLetterInstance = Instantiate(letterData.letterPrefab, parentTransform);
        CurrentLetterImage = currentLetterInstance.GetComponentsInChildren<Image>();

        var curve = currentLetterInstance.GetComponent<TangentBezierCurveE>();
        // On this exit the new letter stays on screen, but no settings are applied and the tracer
        // is not started.
        if (curve?.CurveData == null)
        {
            Log.Error("Letter prefab does not have a BezierCurveData component.");
            return;
        }
        // Must come before InitializeTracing, which may start tracing at once and then reads the
        // timer, guide line and animation flags.
        ApplyTracingSettings(letterData);
        curveTracer?.InitializeTracing(curve.CurveData, currentLetterInstance.transform as RectTransform, letterData.TimeLimit);
    }

    public void StopDestroyandResetTracing() => curveTracer?.StopDestroyandResetTracing();

    public void ApplyTracingSettings(LetterData letterData)
    {
        var tracer = curveTracer;
        var controller = GameController.Instance;
        if (tracer == null || controller == null) return;
        var row = TracingSettings.For(controller.SelectedLearningMode, controller.SelectedDifficulty);
        // A mode or difficulty without a row leaves tracer, panels and images as they were; the
        // load still goes on.
        if (row == null) return;
        var settings = row.Value;

        tracer.drawOnlyOnModel = settings.ModelTracing;
        // Tracing on the model lets the child lift the finger; in free tracing a lift clears the
        // stroke's segments.
        tracer.allowStopBetweenPoints = settings.ModelTracing;
        // After a Medium load set 50, an Easy load has null here and leaves 50 in place, with the
        // accuracy panel switched off.
        if (settings.RequiredAccuracy is { } accuracy) tracer.requiredAccuracy = accuracy;
        controller.AccuracyPanelUIState(settings.AccuracyPanel, tracer.requiredAccuracy);
        tracer.isTimerMode = settings.Timer;
        // The panel gets the same limit that LoadLetter passes to the tracer, so display and
        // count-down start from one value.
        controller.TimerPanelUIState(settings.Timer, letterData.TimeLimit);
        tracer.hideTracingAnimationOnComplete = !settings.ModelTracing;
        tracer.isShowGuideline = settings.ModelTracing;
        tracer.ShowTracingAnimation = settings.Animation;
        tracer.isShowHandAnimation = settings.Hand;
        ShowLetterImage = settings.LetterImage;

        if (controller.SelectedLearningMode != LearningMode.Excercise) return;
        if (controller.img_stickerReward == null)
        {
            Log.Warning("img_stickerReward is not set; the reward sticker is not shown.");
            return;
        }
        controller.img_stickerReward.sprite = GetStickerSprite(letterData, controller.SelectedDifficulty);
    }

    /// <summary>Turns every collected image of the current letter on or off.</summary>
    public bool ShowLetterImage
    {
        set
        {
            if (CurrentLetterImage.Count == 0)
            {
                Log.Warning("CurrentLetterImage is null. Cannot set visibility.");
                return;
            }
            // The list is refilled only by a load, so it can still hold images destroyed since
            // then.
            foreach (var image in CurrentLetterImage)
                if (image.Alive()) image.enabled = value;
        }
    }

    public Sprite? GetStickerSprite(LetterType letterType, DifficultyLevel difficultylevel, int LetterIndex)
    {
        var letter = GetLetter(letterType, LetterIndex);
        return letter == null ? null : GetStickerSprite(letter, difficultylevel);
    }

    private static Sprite? GetStickerSprite(LetterData letter, DifficultyLevel difficulty) => difficulty switch
    {
        DifficultyLevel.Easy => letter.easySticker,
        DifficultyLevel.Medium => letter.mediumSticker,
        DifficultyLevel.Hard => letter.hardSticker,
        _ => null,
    };

    /// <summary>Selects the next letter of the alphabet, wrapping after the last; loads nothing.</summary>
    public void LoadNextLetter()
    {
        var controller = GameController.Instance;
        var letters = controller == null ? null : GetCategoryData(controller.SelectedLetterType)?.letters;
        // The empty check also protects the remainder below from dividing by zero.
        if (controller == null || letters == null || letters.Length == 0) return;
        // With 26 letters, index 25 gives 26 % 26 = 0, the first letter again.
        controller.SelectedLetterIndex = (controller.SelectedLetterIndex + 1) % letters.Length;
    }

    public void ReloadCurrentLetter() { }

    /// <summary>One row of the per-mode table; a null accuracy keeps what the previous load set.</summary>
    public readonly record struct TracingSettings(bool ModelTracing, float? RequiredAccuracy, bool AccuracyPanel, bool Timer, bool Animation, bool Hand, bool LetterImage)
    {
        /// <summary>
        /// Values follow the record's parameter order: Hard means free tracing, 70 accuracy with
        /// its panel, timer and animation on, hand and letter image off.
        /// </summary>
        public static TracingSettings? For(LearningMode mode, DifficultyLevel difficulty) => mode switch
        {
            LearningMode.Learn => new(true, null, false, false, true, true, true),
            LearningMode.Excercise => difficulty switch
            {
                DifficultyLevel.Easy => new(true, null, false, false, false, false, true),
                DifficultyLevel.Medium => new(false, 50f, true, false, true, false, true),
                DifficultyLevel.Hard => new(false, 70f, true, true, true, false, false),
                _ => null,
            },
            _ => null,
        };
    }
}
