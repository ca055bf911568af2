/*
 * Checks the arithmetic gate in front of the settings, the language and volume settings, and the
 * choice of letter type for the minigames. Each test builds its own MenusWorld, then taps controls
 * or calls the controllers directly and reads the screens, stored settings, audio sources and log.
 * The gate is a singleton and its current answer a static, so the helpers look both up at the
 * moment of use. Language and letter type are statics of UIController as well.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Menus;

public class GateAndSettingsTests
{
    private static PaternalGateRef Gate => QX_Singleton<PaternalGate>.Instance!.paternalref!;

    /// <summary>
    /// Both lookups compare the button labels with the current answer, so they hold only for the
    /// question now showing and must be repeated after a new one. Two labels are wrong, and the
    /// first of them is taken. Without a match the index is -1, and AnswerButton throws.
    /// </summary>
    private static int WrongIndex() => Array.FindIndex(Gate.txt_Ans, t => int.Parse(t!.text) != PaternalGate.GeneratedAnswer);
    private static int RightIndex() => Array.FindIndex(Gate.txt_Ans, t => int.Parse(t!.text) == PaternalGate.GeneratedAnswer);

    /// <summary>
    /// The order has to match that of txt_Ans, because an index found there picks the button here.
    /// </summary>
    private static Transform AnswerButton(int index) => new[] { Gate.Btn_Ans_A, Gate.Btn_Ans_B, Gate.Btn_Ans_C }[index]!.transform;

    [Fact]
    public void Gate_refuses_a_wrong_answer_and_lets_the_right_one_through_to_the_settings()
    {
        using var w = new MenusWorld();
        w.Tap(MAIN_SCREEN, "SettingsButton");
        Assert.True(Gate.gameObject.activeInHierarchy);
        // Kept to show below that a wrong answer leaves the same question standing.
        string question = Gate.txt_Question!.text;

        w.Tap(AnswerButton(WrongIndex()));
        w.Host.RunSeconds(MenusWorld.TransitionSeconds);
        Assert.Equal(Localization.Current.GetText("PaternalGate.Invalidanswer"), Gate.txt_ValidationMsg!.text);
        Assert.True(Gate.gameObject.activeInHierarchy);
        Assert.Equal(question, Gate.txt_Question.text);
        Assert.False(w.Shown(SETTING_SCREEN));

        w.Tap(AnswerButton(RightIndex()));
        // The gate closes with the tap itself, whereas the settings screen is checked only after
        // the transition time.
        Assert.False(Gate.gameObject.activeInHierarchy);
        w.Host.RunSeconds(MenusWorld.TransitionSeconds);
        Assert.True(w.Shown(SETTING_SCREEN));
        Assert.True(w.Shown(MAIN_SCREEN)); // opened over the menu
        // Signed out: no parent line and no sign-out or delete buttons.
        Assert.False(w.Ui.ParentlogoutDeletePanel!.activeSelf);
        Assert.Equal("", w.Ui.txtParentNameEmail!.text);
    }

    [Fact]
    public void Gate_opened_twice_runs_its_action_once_and_its_close_button_never()
    {
        using var w = new MenusWorld();
        var gate = QX_Singleton<PaternalGate>.Instance!;
        int runs = 0;
        gate.ShowPaternalGate(() => runs++);
        gate.ShowPaternalGate(() => runs++);
        w.Host.Frame();
        // Opening the gate again must replace the earlier handler. With two handlers on the
        // button, the single tap below would raise the counter to 2.
        Assert.Equal(1, Gate.Btn_Ans_A!.onClick.RuntimeCount);
        w.Tap(AnswerButton(RightIndex()));
        Assert.Equal(1, runs);

        // An action is passed this time too, so the unchanged counter proves that closing drops
        // it.
        gate.ShowPaternalGate(() => runs++);
        Assert.Equal("", Gate.txt_ValidationMsg!.text);
        w.Tap(Gate.Btn_Close!.transform);
        Assert.False(Gate.gameObject.activeInHierarchy);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Questions_put_the_answer_on_exactly_one_of_three_distinct_buttons()
    {
        using var w = new MenusWorld();
        var gate = QX_Singleton<PaternalGate>.Instance!;
        gate.ShowPaternalGate(null);
        for (int seed = 0; seed < 200; seed++)
        {
            // A fixed seed per round makes each of the 200 questions repeatable, so a failing one
            // can be produced again.
            Rng.Seed(seed);
            gate.GenerateQuestion();
            var numbers = Gate.txt_Ans.Select(t => int.Parse(t!.text)).ToArray();
            Assert.Equal(3, numbers.Distinct().Count());
            Assert.Single(numbers, n => n == PaternalGate.GeneratedAnswer);
            var q = Gate.txt_Question!.text;
            Assert.EndsWith(" ?", q);
            // The last two characters, " ?", are cut off before splitting at the operator: "9-4 ?"
            // gives 9 and 4, and the answer must be 5. This works only while neither operand is
            // negative.
            var parts = q[..^2].Split('+', '-');
            int a = int.Parse(parts[0]), b = int.Parse(parts[1]);
            Assert.Equal(q.Contains('+') ? a + b : a - b, PaternalGate.GeneratedAnswer);
            Assert.InRange(PaternalGate.GeneratedAnswer, 0, 18);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => PaternalGate.Generate_unique_Random(0, 2, 3));
    }

    [Fact]
    public void Choosing_Hebrew_changes_texts_fonts_and_letter_names_at_once_and_is_stored()
    {
        using var w = new MenusWorld();
        w.Ui.ChangeScreen(SETTING_SCREEN, false);
        w.Host.RunSeconds(MenusWorld.TransitionSeconds);
        w.TapAndWait(SETTING_SCREEN, "GameButton");
        Assert.True(w.Shown(GAMESSETTING_SCREEN));
        Assert.True(w.Ui.toggleEnglish!.isOn);
        // The main menu is hidden behind the settings by now, so the search has to include
        // inactive objects.
        var learnCaption = w.Find(MAIN_SCREEN, "LearnToWriteButton").GetComponentInChildren<Text>(true)!;
        Assert.Equal("Learn to write", learnCaption.text);

        w.Tap(w.Ui.toggleHebrew!.transform);

        Assert.Equal("Hebrew", StoredSettings.GetString("Language", ""));
        Assert.Equal(UIController.Language.Hebrew, UIController.CurrentLanguage);
        Assert.True(w.Logs.Contains("Language set to: Hebrew"));
        Assert.False(w.Ui.toggleEnglish.isOn);
        // The hidden main menu follows too, without being shown again.
        Assert.Equal(Localization.Current.GetText("Menu.Main.LearnToWrite"), learnCaption.text);
        // Without this, the check above would also pass if the Hebrew lookup returned the English
        // text.
        Assert.NotEqual("Learn to write", learnCaption.text);
        var font = learnCaption.GetComponent<LocalizedFont>()!;
        Assert.Same(font.HebrewCursive, learnCaption.font);
        // Plain and cursive Hebrew must be two different fonts, or the check above couldn't tell
        // which one was applied.
        Assert.NotSame(font.Hebrew, font.HebrewCursive);
        Assert.Equal(GameFonts.HebrewCursiveFile, Path.GetFileName(learnCaption.drawnFont.Path));
        var sound = SoundController.Instance!;
        // The letter is still an uppercase English one; the language alone decides which of its
        // name clips is returned.
        var hebrewName = sound.GetCategoryData(GameController.LetterType.Uppercase)!.letters[2]!.clipLetterHebrew;
        Assert.Same(hebrewName, sound.GetLetterClip(GameController.LetterType.Uppercase, 2));

        w.Tap(w.Ui.toggleHebrew.transform); // already on: nothing changes
        Assert.Single(w.Logs.Entries, l => l.Message == "Language set to: Hebrew");
    }

    [Fact]
    public void Volume_sliders_set_the_sources_and_the_stored_values()
    {
        using var w = new MenusWorld();
        var sound = SoundController.Instance!;
        Assert.Equal(0.7f, w.Ui.musicSlider!.value, 3);
        w.Ui.musicSlider.value = 0.25f;
        w.Ui.soundSlider!.value = 0.4f;
        // The fallback of -1 can't be mistaken for the expected volume, so a value that was never
        // stored fails the test.
        Assert.Equal(0.25f, StoredSettings.GetFloat("MusicVolume", -1), 3);
        Assert.Equal(0.25f, sound.asBg!.volume, 3);
        Assert.Equal(0.4f, StoredSettings.GetFloat("SoundVolume", -1), 3);
        // The sound slider drives both the effects and the speech source, while the music slider
        // sets the background source.
        Assert.Equal(0.4f, sound.asSfx!.volume, 3);
        Assert.Equal(0.4f, sound.asSpeech!.volume, 3);
    }

    /// <summary>
    /// Choices 0 and 4 both select Hebrew, and only the mixed flag tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0, GameController.LetterType.Hebrew, false)]
    [InlineData(3, GameController.LetterType.Number, false)]
    [InlineData(4, GameController.LetterType.Hebrew, true)]
    public void Letter_type_choice_sets_the_static_selection(int choice, GameController.LetterType type, bool mixed)
    {
        using var w = new MenusWorld();
        // Starting from the opposite value forces the choice to set the flag itself.
        UIController.isHebrewMixed = !mixed;
        w.Ui.Btn_Minigame_PopLetter();
        w.Ui.Btn_SelectMinigameLetterType(choice);
        Assert.Equal(type, UIController.SelectedMinigameLetterType);
        Assert.Equal(mixed, UIController.isHebrewMixed);

        // Choice 5 is not a known type: it logs a warning and keeps the earlier selection.
        w.Ui.Btn_SelectMinigameLetterType(5);
        Assert.Equal(type, UIController.SelectedMinigameLetterType);
        Assert.True(w.Logs.Contains(LogLevel.Warning, "Letter type choice 5"));
    }
}
