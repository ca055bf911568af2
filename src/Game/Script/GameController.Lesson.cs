using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

// The lesson itself: the selection, loading the letter, counting the three traces and the lesson ladder.
public partial class GameController
{
    public const int RequiredTraces = 3;
    public const string LearningModeKey = "LearnLetterScreen.LearningMode.";
    public const string DifficultyLevelKey = "LearnLetterScreen.DifficultyLevel.";
    public const string UnknownLetter = "Unknown";

    private static GameController? _instance;

    /// <summary>The live lesson controller; a destroyed one counts as absent.</summary>
    public static GameController? Instance => _instance.Alive() ? _instance : null;

    /// <summary>Traces of the current letter completed in this visit.</summary>
    public static int traceCount;

    public LetterType SelectedLetterType;
    public int SelectedLetterIndex;
    public LearningMode SelectedLearningMode;
    public DifficultyLevel SelectedDifficulty;

    public RectTransform? learnParentTransform;
    public LetterManager? letterManager;
    public Toggle[] traceToggles = Array.Empty<Toggle>();
    public ParticleEmitter?[] ps_onToggleCheck = Array.Empty<ParticleEmitter?>();
    public Text? text_SelectedLearningMode_Difficulty_Letter;
    public GameObject? Bg_LearnMode;
    public GameObject? Bg_ExcerciseMode;
    public ParticleEmitter? ps_OnLetterComplete;

    protected override void Awake()
    {
        if (Instance == null) _instance = this;
    }

    // The world is shut down between tests; a static pointing at a dead world's object must not survive it.
    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            traceCount = 0;
        }
    }

    // Popups over the lesson take the pointer: the tracer reads the raw pointer, so it listens only while
    // the tracing screen itself is on top.
    protected override void Update()
    {
        var tracer = letterManager?.curveTracer;
        if (tracer == null) return;
        var navigation = UIController.Instance;
        bool onTop = navigation == null || navigation.CurrentGameScreen == GameScreens.LEARN_LETTER_SCREEN;
        if (tracer.enabled != onTop) tracer.enabled = onTop;
    }

    public void LoadSelectedLetter()
    {
        if (letterManager == null)
        {
            Log.Error("LetterManager not found.");
            return;
        }
        traceCount = 0;
        SynkTraceCountUI();
        SynkTracingScreenUI();
        letterManager.LoadSelectedLetter(learnParentTransform);
        // A bad index is logged by the catalogue; there is no letter to name either.
        if (letterManager.GetLetter(SelectedLetterType, SelectedLetterIndex) != null)
            Sound?.PlayLetter(SelectedLetterType, SelectedLetterIndex);
    }

    public void SynkTraceCountUI()
    {
        for (int k = 0; k < traceToggles.Length; k++)
        {
            var toggle = traceToggles[k];
            if (toggle == null) continue;
            if (k < traceCount)
            {
                if (toggle.isOn) continue;
                toggle.isOn = true;
                if (k < ps_onToggleCheck.Length) ps_onToggleCheck[k]?.Play();
            }
            else toggle.isOn = false;
        }
    }

    public void SynkTracingScreenUI()
    {
        var texts = Localization.Current;
        string mode = texts.GetText(LearningModeKey + SelectedLearningMode);
        string letter = GetLetterName(SelectedLetterIndex);
        bool exercise = SelectedLearningMode == LearningMode.Excercise;
        string title = exercise
            ? mode + " - " + texts.GetText(DifficultyLevelKey + SelectedDifficulty) + " : " + letter
            : mode + " Letter : " + letter;
        if (text_SelectedLearningMode_Difficulty_Letter != null) text_SelectedLearningMode_Difficulty_Letter.text = title;
        Bg_LearnMode?.SetActive(!exercise);
        Bg_ExcerciseMode?.SetActive(exercise);
    }

    /// <summary>The display text of a letter of the selected alphabet, from the child's progress list.</summary>
    public string GetLetterName(int index)
    {
        var list = ProgressManager.Instance?.GetProgressDataByLetterType(SelectedLetterType);
        if (list == null || index < 0 || index >= list.Count || list[index] == null)
        {
            Log.Warning("Index out of range or invalid progress data.");
            return UnknownLetter;
        }
        return list[index].LetterId;
    }

    public string GetSelectedLetterString() => GetLetterName(SelectedLetterIndex);

    /// <summary>One trace done, a second after its last stroke: trace again, or finish the letter.</summary>
    public void OnLetterComplete()
    {
        var navigation = UIController.Instance;
        if (navigation != null && !navigation.isActiveandEnabled(GameScreens.LEARN_LETTER_SCREEN))
        {
            Log.Warning("A letter completed after the tracing screen was left; ignored.");
            return;
        }
        traceCount++;
        SynkTraceCountUI();
        if (traceCount < RequiredTraces)
        {
            letterManager?.LoadSelectedLetter(learnParentTransform);
            return;
        }
        letterManager?.StopDestroyandResetTracing();
        switch (SelectedLearningMode)
        {
            case LearningMode.Excercise:
                navigation?.ShowPopup(GameScreens.STICKER_REWARD_POPUP, false);
                break;
            case LearningMode.Learn:
                ShowLetterCompletePopup();
                break;
        }
    }

    /// <summary>The completion popup and jingle; an exercise also records its star and sticker.</summary>
    public void ShowLetterCompletePopup()
    {
        Sound?.PlayLetterComplete();
        UIController.Instance?.ShowPopup(GameScreens.LETTER_COMPLETE_POPUP, false);
        // Learn mode earns no exercise result: recording it would award a level never played.
        if (SelectedLearningMode != LearningMode.Excercise) return;
        ProgressManager.Instance?.UpdateLetterProgress(SelectedLetterIndex, SelectedLetterType, 1, SelectedDifficulty, 1);
    }

    public void ClearLetterPrefabeFromParent() => letterManager?.curveTracer?.StopDestroyandResetTracing();

    public void Btn_ReloadLetter()
    {
        Sound?.PlayButtonSound();
        if (letterManager == null)
        {
            Log.Error("LetterManager not found.");
            return;
        }
        letterManager.LoadSelectedLetter(learnParentTransform);
        if (letterManager.GetLetter(SelectedLetterType, SelectedLetterIndex) != null)
            Sound?.PlayLetter(SelectedLetterType, SelectedLetterIndex);
    }

    /// <summary>The completion popup's next button: video, learn, easy, medium, hard, then back.</summary>
    public void Btn_TransitionToNextMode()
    {
        Sound?.PlayButtonSound();
        var navigation = UIController.Instance;
        switch (SelectedLearningMode)
        {
            case LearningMode.Video:
                navigation?.DisableLastPopup();
                SelectedLearningMode = LearningMode.Learn;
                navigation?.ChangeScreen(GameScreens.LEARN_LETTER_SCREEN, true, true, () => Instance?.LoadSelectedLetter());
                break;
            case LearningMode.Learn:
                navigation?.DisableLastPopup();
                SelectedLearningMode = LearningMode.Excercise;
                navigation?.ShowPopup(GameScreens.EXCERCISE_DIFFICULTY_POPUP, false);
                break;
            case LearningMode.Excercise when SelectedDifficulty is DifficultyLevel.Easy or DifficultyLevel.Medium:
                navigation?.DisableLastPopup();
                SelectedDifficulty = SelectedDifficulty + 1;
                LoadSelectedLetter();
                break;
            case LearningMode.Excercise when SelectedDifficulty == DifficultyLevel.Hard:
                navigation?.DisableLastPopup();
                navigation?.GotoPreviousScreen();
                break;
        }
    }

    private static SoundController? Sound => SoundController.Instance.Alive() ? SoundController.Instance : null;
}
