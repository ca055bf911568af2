using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The letter popup: the letter's title, its video (Hebrew only), learn and exercise.</summary>
public sealed class LetterSelectionPopup : Behaviour
{
    public const string TitleKey = "LetterSelectionPopup.Text_SelectedLetter";

    public GameObject? videoButton;
    public Text? selectedLetterText;
    public GameObject? iconCheck;
    public GameObject? iconDownload;
    public GameObject? iconProgress;

    protected override void Awake()
    {
        if (videoButton?.GetComponent<Button>() is { } button) button.onClick.AddListener(OnVideoButtonClicked);
    }

    protected override void OnEnable() => UpdatePopupUI();

    private static GameController? Lesson => GameController.Instance.Alive() ? GameController.Instance : null;

    public void UpdatePopupUI()
    {
        var lesson = Lesson;
        if (lesson == null) return;
        if (selectedLetterText != null)
            selectedLetterText.text = Localization.Current.GetText(TitleKey) + lesson.GetLetterName(lesson.SelectedLetterIndex);
        bool hebrew = lesson.SelectedLetterType == GameController.LetterType.Hebrew;
        videoButton?.SetActive(hebrew);
        if (!hebrew) return;
        // No letter video can be downloaded yet: the button shows the download icon only.
        iconCheck?.SetActive(false);
        iconProgress?.SetActive(false);
        iconDownload?.SetActive(true);
    }

    public void OnVideoButtonClicked()
    {
        Click();
        Log.Warning("Letter videos are not available in this build");
    }

    public void OnLearnButtonClicked()
    {
        Click();
        var lesson = Lesson;
        if (lesson == null || !UIController.Instance.Alive()) return;
        lesson.SelectedLearningMode = GameController.LearningMode.Learn;
        var ui = UIController.Instance!;
        ui.DisableLastPopup();
        ui.ChangeScreen(UIController.GameScreens.LEARN_LETTER_SCREEN, true, false, LoadLetterWhenShown);
    }

    public void OnExerciseButtonClicked()
    {
        Click();
        var lesson = Lesson;
        if (lesson == null || !UIController.Instance.Alive()) return;
        var ui = UIController.Instance!;
        ui.DisableLastPopup();
        ui.ShowPopup(UIController.GameScreens.EXCERCISE_DIFFICULTY_POPUP, false);
        lesson.SelectedLearningMode = GameController.LearningMode.Excercise;
    }

    internal static void LoadLetterWhenShown()
    {
        if (GameController.Instance.Alive()) GameController.Instance!.LoadSelectedLetter();
    }

    internal static void Click()
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
    }
}
