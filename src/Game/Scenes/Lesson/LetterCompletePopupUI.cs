using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.GameController;

namespace LetterTrail.Game.Scenes.Lesson;

/// <summary>The completion popup's texts: the step just done, the letter, and where the next button leads.</summary>
public sealed class LetterCompletePopupUI : Behaviour
{
    public const string NextKey = "LetterCompltePopup.Button_GoLearnigMode.";
    public static readonly Vector2 LetterBesideSticker = new(-170, 10);
    public static readonly Vector2 LetterAlone = new(0, 10);

    public Text? txt_CurrentLearningMode;
    public Text? txt_CurrentLetter;
    public Text? txt_NextLearningMode;
    public Image? Img_CollectedSticker;

    // Filled each time the popup is shown; it does not change while it stays open.
    protected override void OnEnable() => SynkLetterCompletePopupUI();

    public void SynkLetterCompletePopupUI()
    {
        var lesson = GameController.Instance;
        if (lesson == null) return;
        var texts = Localization.Current;
        string mode = texts.GetText(LearningModeKey + lesson.SelectedLearningMode);
        if (lesson.SelectedLearningMode == LearningMode.Excercise)
            mode += "-" + texts.GetText(DifficultyLevelKey + lesson.SelectedDifficulty);
        if (txt_CurrentLearningMode != null) txt_CurrentLearningMode.text = mode;
        if (txt_CurrentLetter != null) txt_CurrentLetter.text = lesson.GetLetterName(lesson.SelectedLetterIndex);
        string? next = NextStep(lesson.SelectedLearningMode, lesson.SelectedDifficulty);
        if (next != null && txt_NextLearningMode != null) txt_NextLearningMode.text = texts.GetText(NextKey + next);
        if (Img_CollectedSticker != null)
        {
            // The exercise's sticker; a learn step earns none.
            bool exercise = lesson.SelectedLearningMode == LearningMode.Excercise;
            var sprite = exercise ? lesson.img_stickerReward?.sprite : null;
            Img_CollectedSticker.sprite = sprite;
            Img_CollectedSticker.enabled = sprite != null;
            // Without a sticker beside it the letter would sit left of an empty half.
            if (txt_CurrentLetter != null)
                txt_CurrentLetter.rectTransform.anchoredPosition = sprite != null ? LetterBesideSticker : LetterAlone;
        }
    }

    public static string? NextStep(LearningMode mode, DifficultyLevel difficulty) => mode switch
    {
        LearningMode.Video => "GoLearn",
        LearningMode.Learn => "GoExcercise",
        LearningMode.Excercise => difficulty switch
        {
            DifficultyLevel.Easy => "GoExcerciseMedium",
            DifficultyLevel.Medium => "GoExcerciseHard",
            DifficultyLevel.Hard => "Finish",
            _ => null,
        },
        _ => null,
    };
}
