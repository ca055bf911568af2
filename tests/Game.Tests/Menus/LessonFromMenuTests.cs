/*
 * Plays the way to a letter as a child would, by tapping through the menus of the real main scene,
 * and checks what each step unlocks. The first class follows C from the grid through learning and
 * an easy exercise to the star, the next level and the sticker album; each step relies on the
 * progress made by the ones before, so their order matters. The second looks at the difficulty
 * popup while only the easy level is open. Waits let a screen change finish before the next check
 * or tap.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Lesson;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Menus;

public class LessonFromMenuTests
{
    /// <summary>
    /// Zero-based place in the alphabet (A is 0, C is 2); the same number appears in the grid's
    /// "Letter_2", the progress entry and the album row.
    /// </summary>
    private const int C = 2;

    [Fact]
    public void A_child_goes_from_the_menu_to_C_learns_it_practises_it_and_finds_the_star_and_the_sticker()
    {
        using var w = new MenusWorld();
        w.TapAndWait(MAIN_SCREEN, "LearnToWriteButton");
        w.TapAndWait(LEARNTOWRITE_SCREENLEVEL, "UppercaseButton");
        Assert.True(w.Shown(UPPERALPHA_LETTERSELECTION));
        // This transform is read again after the exercise, so the grid has to keep its objects
        // between visits. Child 0 is the star the easy level lights; child 1 must still be dark at
        // the end.
        var starsOfC = w.Find(UPPERALPHA_LETTERSELECTION, "Letter_2").Find(LetterSelectionManager.StarFrameName)!;
        Assert.False(starsOfC.GetChild(0).gameObject.activeSelf);

        w.Tap(UPPERALPHA_LETTERSELECTION, "Letter_2");
        w.Host.RunSeconds(0.5f);
        Assert.Equal(C, w.Lesson.SelectedLetterIndex);
        Assert.True(w.Shown(LETTERSELECTION_POPUP));
        Assert.False(w.Find(LETTERSELECTION_POPUP, "VideoButton").gameObject.activeSelf);
        // Just the end of the text is compared, so whatever stands before the letter does not
        // matter.
        Assert.EndsWith("C", w.Find(LETTERSELECTION_POPUP, "SelectedLetter").GetComponent<Text>()!.text);

        w.TapAndWait(LETTERSELECTION_POPUP, "LearnButton");
        Assert.True(w.Shown(LEARN_LETTER_SCREEN));
        Assert.Equal(GameController.LearningMode.Learn, w.Lesson.SelectedLearningMode);
        LessonTracing.TraceThreeTimes(w.Host);
        // Polled with a limit, so the test does not depend on how long the celebration after the
        // third tracing takes.
        Assert.True(w.Host.RunUntil(() => w.Shown(LETTER_COMPLETE_POPUP), 200));

        w.Tap(LETTER_COMPLETE_POPUP, LessonPopups.NextButtonName);
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Shown(EXCERCISE_DIFFICULTY_POPUP));
        // Next has already switched the mode from Learn to Excercise before any level is picked.
        Assert.False(w.Lesson.SelectedLearningMode != GameController.LearningMode.Excercise);
        // Medium is closed because easy has not been finished; the same button is checked again
        // after the exercise and must then be open.
        Assert.False(w.Find(EXCERCISE_DIFFICULTY_POPUP, "BtnMedium").GetComponent<Button>()!.interactable);
        w.TapAndWait(EXCERCISE_DIFFICULTY_POPUP, "BtnEasy");
        LessonTracing.TraceThreeTimes(w.Host);

        // With a new sticker the gift comes first, and the completion popup has to wait until it
        // has been opened.
        Assert.True(w.Host.RunUntil(() => w.Shown(STICKER_REWARD_POPUP), 200));
        Assert.False(w.Shown(LETTER_COMPLETE_POPUP));
        w.Tap(STICKER_REWARD_POPUP, "GiftBox");
        w.Tap(STICKER_REWARD_POPUP, "GiftBox"); // a second tap changes nothing
        Assert.False(w.Shown(LETTER_COMPLETE_POPUP)); // only the opening's event moves on
        w.Host.RunSeconds(2f);
        Assert.False(w.Shown(STICKER_REWARD_POPUP));
        Assert.True(w.Shown(LETTER_COMPLETE_POPUP));
        // Two taps on the box but one message: the gift is collected once.
        Assert.Single(w.Logs.Entries, e => e.Message == "GiftCollectd");
        Assert.Equal(1, w.Entry(GameController.LetterType.Uppercase, C).EasyModeSticker);

        // Back at the grid: C has its star and the medium level is open.
        w.Ui.ChangeScreen(UPPERALPHA_LETTERSELECTION);
        w.Host.RunSeconds(MenusWorld.TransitionSeconds);
        Assert.True(w.Shown(UPPERALPHA_LETTERSELECTION));
        // The easy exercise lights one star and leaves the second dark, so finishing a level must
        // not credit the next one.
        Assert.True(starsOfC.GetChild(0).gameObject.activeSelf);
        Assert.False(starsOfC.GetChild(1).gameObject.activeSelf);
        w.Tap(UPPERALPHA_LETTERSELECTION, "Letter_2");
        w.Tap(LETTERSELECTION_POPUP, "ExerciseButton");
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Find(EXCERCISE_DIFFICULTY_POPUP, "BtnMedium").GetComponent<Button>()!.interactable);
        Assert.False(w.Find(EXCERCISE_DIFFICULTY_POPUP, "BtnHard").GetComponent<Button>()!.interactable);

        // The album shows the easy sticker of C collected and its others missing.
        w.Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        w.Tap(MAIN_SCREEN, "StickerAlbumButton");
        w.Host.Frames(2);
        var album = StickerManager.Instance!;
        Assert.True(w.Shown(STICKER_COLLECTION_POPUP));
        // C's medium sticker and the easy sticker of the letter after it serve as counterchecks:
        // collecting is kept per letter and per level.
        Assert.Equal(album.CollectedColor, album.uppercasePanelSticker[C].imgStickerEasy!.color);
        Assert.Equal(album.NotCollectedColor, album.uppercasePanelSticker[C].imgStickerMedium!.color);
        Assert.Equal(album.NotCollectedColor, album.uppercasePanelSticker[C + 1].imgStickerEasy!.color);
    }
}

public class LockedLevelTests
{
    // What a child sees of a level not yet open: greyed, padlocked, and it does not start.
    [Fact]
    public void Locked_levels_are_greyed_and_padlocked_and_open_levels_are_not()
    {
        using var w = new MenusWorld();
        w.Ui.DisableAllScreensAndGoTo(UIController.GameScreens.UPPERALPHA_LETTERSELECTION);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        w.Tap(UIController.GameScreens.UPPERALPHA_LETTERSELECTION, "Letter_2");
        w.Tap(UIController.GameScreens.LETTERSELECTION_POPUP, "ExerciseButton");
        w.Host.RunSeconds(0.5f);
        var popup = UIController.GameScreens.EXCERCISE_DIFFICULTY_POPUP;
        // With no exercise done, easy is the one open level, so the loop covers both looks of a
        // button.
        foreach (var (name, locked) in new[] { ("BtnEasy", false), ("BtnMedium", true), ("BtnHard", true) })
        {
            var button = w.Find(popup, name);
            Assert.Equal(!locked, button.GetComponent<LetterTrail.Engine.UI.Button>()!.interactable);
            var padlock = button.Find("Padlock")!.gameObject;
            Assert.Equal(locked, padlock.activeInHierarchy);
            var star = button.Find("Star_0")!.GetComponent<LetterTrail.Engine.UI.Image>()!;
            // A locked star must be both darker and more transparent than the limits; an open one
            // must be exactly white, with no tint left on it.
            if (locked) Assert.True(star.color.r < 0.7f && star.color.a < 0.8f, name + " star is still bright: " + star.color);
            else Assert.Equal(LetterTrail.Engine.Color.white, star.color);
        }
        // The tap goes to the button's centre on the screen, where the padlock or the star may be
        // on top, and the popup must still be there half a second later.
        w.Tap(popup, "BtnMedium");
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Shown(popup), "a locked level started");
    }
}
