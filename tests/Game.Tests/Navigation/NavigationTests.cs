/*
 * Checks the rules by which UIController changes screens, opens and closes popups and keeps its
 * history in lastScreen. Each test gets its own NavigationWorld, drives the controller through it
 * and advances simulated time, then compares the visible slots, CurrentGameScreen and the history.
 * Screen changes run through a timed cover, so the tests look just before and after Covered and
 * Opened; opening a popup takes effect within the call. The last tests send real clicks through
 * the host to check which layer receives them.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game;
using LetterTrail.Game.Scenes;
using static LetterTrail.Game.UIController.GameScreens;
using static LetterTrail.Game.Tests.Navigation.NavigationWorld;

namespace LetterTrail.Game.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly NavigationWorld _w = new();
    private UIController Ui => _w.Ui;

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AtStartTheMainScreenIsCurrentWithoutHistoryOrWelcome()
    {
        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
        Assert.Empty(Ui.lastScreen);
        Assert.Equal(0, _w.Welcomes);
        // Collects the index of each slot whose object is switched on, so a second visible screen
        // would fail the comparison as surely as a missing one.
        var shown = Enumerable.Range(0, UIController.ScreenSlots).Where(i => Ui.screensParent[i]!.activeSelf);
        Assert.Equal(new[] { 0 }, shown);
        Assert.Same(Ui, ScreenRouting.Current);
    }

    [Fact]
    public void AChangeSwitchesAtTheCoveredMomentAndCompletesWhenTheCoverIsOpen()
    {
        // Puts an entry in the history first, because a change hides the last entry, and with none
        // the old screen would stay visible.
        _w.Go(LEARNTOWRITE_SCREENLEVEL);
        int completed = 0;

        Ui.ChangeScreen(MINIGAME_SCREENLEVEL, onComplete: () => completed++);
        // Stops at 1.65 s, just short of the covered moment at 1.7 s, so the old screen must still
        // be shown and current.
        _w.Seconds(Covered - 0.05f);
        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.False(_w.Shown(MINIGAME_SCREENLEVEL));
        Assert.Equal(LEARNTOWRITE_SCREENLEVEL, Ui.CurrentGameScreen);

        // Now at 1.75 s: the screens have been swapped behind the cover, but the callback has to
        // wait until the cover is open.
        _w.Seconds(0.1f);
        Assert.False(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.True(_w.Shown(MINIGAME_SCREENLEVEL));
        Assert.Equal(MINIGAME_SCREENLEVEL, Ui.CurrentGameScreen);
        Assert.Equal(0, completed);

        // Adds 0.5 s to reach 2.25 s, past the opening at 2.2 s. The further 3 s show that the
        // callback does not run again.
        _w.Seconds(Opened - Covered);
        Assert.Equal(1, completed);
        _w.Seconds(3f);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL, MINIGAME_SCREENLEVEL }, Ui.lastScreen);
    }

    [Fact]
    public void TheHistoryKeepsTheLastFiveOldestDroppedFirst()
    {
        var path = new[] { MAIN_SCREEN, LEARNTOWRITE_SCREENLEVEL, UPPERALPHA_LETTERSELECTION, LEARN_LETTER_SCREEN, MINIGAME_SCREENLEVEL, VIDEO_SELCTION, NUMBER_SELECTION };

        // The changes are requested back to back, without waiting for a transition. Seven ids go
        // in and the first two drop out, which leaves path[2..], five entries with the newest
        // last.
        foreach (var id in path) Ui.ChangeScreen(id);
        _w.Seconds(Opened + 0.1f);

        Assert.Equal(path[2..], Ui.lastScreen);
    }

    [Fact]
    public void WithAnEmptyHistoryTheMainScreenIsNotHidden()
    {
        _w.Go(LEARNTOWRITE_SCREENLEVEL);

        // The screen to hide is taken from the history, not from CurrentGameScreen. At start the
        // history is empty, so the main screen stays active beneath the new one.
        Assert.True(_w.Shown(MAIN_SCREEN));
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);
    }

    [Fact]
    public void ChangingToTheLastScreenAgainShowsItAndStandsTwice()
    {
        _w.Go(LEARNTOWRITE_SCREENLEVEL);
        // The screen to hide and the one to show are the same here, so showing must win. The
        // repeated id is stored again, not merged.
        _w.Go(LEARNTOWRITE_SCREENLEVEL);

        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL, LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);
    }

    [Fact]
    public void RemovingTheLastEntryMakesGoingBackSkipIt()
    {
        _w.Go(LEARNTOWRITE_SCREENLEVEL);
        _w.Go(UPPERALPHA_LETTERSELECTION);
        // The history is [LEARNTOWRITE, UPPERALPHA] before this call. removeLast drops UPPERALPHA
        // before the new id is added, so going back lands on LEARNTOWRITE.
        _w.Go(LEARN_LETTER_SCREEN, removeLast: true);
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL, LEARN_LETTER_SCREEN }, Ui.lastScreen);

        Ui.GotoPreviousScreen();
        // Going back runs through the cover as well, so the swap is visible only after the covered
        // moment.
        _w.Seconds(Covered + 0.05f);

        Assert.Equal(LEARNTOWRITE_SCREENLEVEL, Ui.CurrentGameScreen);
        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.False(_w.Shown(LEARN_LETTER_SCREEN));
        Assert.False(_w.Shown(UPPERALPHA_LETTERSELECTION));
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);
    }

    /// <summary>
    /// ScreenSlots is the first index past the end of the array and -1 the last one before its
    /// start, so both bounds are covered.
    /// </summary>
    [Theory]
    [InlineData(UIController.ScreenSlots)]
    [InlineData(-1)]
    public void AnIdOutsideTheArrayDoesNothing(int id)
    {
        bool completed = false;

        Ui.ChangeScreen((UIController.GameScreens)id, onComplete: () => completed = true);
        Ui.ShowPopup((UIController.GameScreens)id);
        // Waits longer than a whole transition, so a change that had been started in spite of the
        // bad id would have completed by now.
        _w.Seconds(Opened + 0.5f);

        Assert.False(completed);
        Assert.Empty(Ui.lastScreen);
        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
    }

    [Fact]
    public void APopupOpensAtOnceOverTheScreenAndClosesBackToIt()
    {
        _w.Go(UPPERALPHA_LETTERSELECTION);

        Ui.ShowPopup(LETTERSELECTION_POPUP);
        Assert.True(_w.Shown(LETTERSELECTION_POPUP));
        Assert.True(_w.Shown(UPPERALPHA_LETTERSELECTION));
        Assert.Equal(LETTERSELECTION_POPUP, Ui.CurrentGameScreen);
        // The popup must come later among its siblings than the screen, because later siblings are
        // drawn on top.
        Assert.True(_w.Slot(LETTERSELECTION_POPUP).transform.GetSiblingIndex() > _w.Slot(UPPERALPHA_LETTERSELECTION).transform.GetSiblingIndex());

        // Opening the same popup twice stores it twice, so two closes are needed to get back to
        // the screen.
        Ui.ShowPopup(LETTERSELECTION_POPUP);
        Assert.Equal(new[] { UPPERALPHA_LETTERSELECTION, LETTERSELECTION_POPUP, LETTERSELECTION_POPUP }, Ui.lastScreen);

        Ui.DisableLastPopup();
        Ui.DisableLastPopup();
        // The current screen changes within the call, while the popup's object is checked only
        // after a second, which leaves its closing animation time to end.
        Assert.Equal(UPPERALPHA_LETTERSELECTION, Ui.CurrentGameScreen);
        _w.Seconds(1f);
        Assert.False(_w.Shown(LETTERSELECTION_POPUP));
        Assert.True(_w.Shown(UPPERALPHA_LETTERSELECTION));
        Assert.Equal(new[] { UPPERALPHA_LETTERSELECTION }, Ui.lastScreen);
    }

    [Fact]
    public void APopupCanHideTheScreenBelowWhichStaysInTheHistory()
    {
        _w.Go(LEARN_LETTER_SCREEN);

        Ui.ShowPopup(LETTER_COMPLETE_POPUP, isDisableLastScreen: true);

        Assert.False(_w.Shown(LEARN_LETTER_SCREEN));
        // Only the object is hidden; the entry stays, so the popup still has a screen to return
        // to.
        Assert.Equal(new[] { LEARN_LETTER_SCREEN, LETTER_COMPLETE_POPUP }, Ui.lastScreen);
    }

    [Fact]
    public void ClosingThePopupThatEmptiesTheHistoryMakesTheMainScreenCurrentAndWelcomesOnce()
    {
        // Switched off by hand, so that the check below proves the close switched it on.
        Ui.obj3DCharacter!.SetActive(false);
        Ui.ShowPopup(STICKER_COLLECTION_POPUP);

        Ui.DisableLastPopup();

        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
        Assert.Empty(Ui.lastScreen);
        Assert.True(Ui.obj3DCharacter.activeSelf);
        Assert.Equal(1, _w.Welcomes);

        // Emptying the history a second time makes the main screen current again but must not
        // repeat the welcome.
        Ui.ShowPopup(STICKER_COLLECTION_POPUP);
        Ui.DisableLastPopup();
        Assert.Equal(1, _w.Welcomes);
    }

    [Fact]
    public void TheMascotIsShownOnlyOnTheMainScreen()
    {
        _w.Go(MINIGAME_SCREENLEVEL);
        Assert.False(Ui.obj3DCharacter!.activeSelf);
        Assert.Equal(0, _w.Welcomes);

        // The mascot and the welcome both follow from arriving at the main screen; the start
        // itself plays no welcome, so the count goes from 0 to 1 here.
        _w.Go(MAIN_SCREEN);
        Assert.True(Ui.obj3DCharacter.activeSelf);
        Assert.Equal(1, _w.Welcomes);
    }

    [Fact]
    public void TheWelcomePlaysOncePerRunNotAgainAfterAMiniGame()
    {
        _w.Go(MAIN_SCREEN);
        Assert.Equal(1, _w.Welcomes);

        _w.LoadScene(MiniGame);
        Assert.Null(ScreenRouting.Current);
        // Builds the screens and the controller anew, so the history starts empty, yet the record
        // of the welcome having been played must survive.
        _w.LoadScene(NavigationWorld.Scene);
        Assert.Empty(Ui.lastScreen);
        _w.Go(LEARNTOWRITE_SCREENLEVEL);
        _w.Go(MAIN_SCREEN);

        Assert.Equal(1, _w.Welcomes);
    }

    [Fact]
    public void DisableAllScreensAndGoToLeavesOnlyTheTargetShownWithOneEntry()
    {
        // With disableLast false and a popup on top, several slots are active at once, which gives
        // the call below more than one to switch off.
        _w.Go(SETTING_SCREEN, disableLast: false);
        Ui.ShowPopup(REAUTH_ACCOUNT_POPUP);

        Ui.DisableAllScreensAndGoTo(LOGIN_SCREEN);

        Assert.Equal(new[] { LOGIN_SCREEN }, Ui.lastScreen);
        Assert.Equal(LOGIN_SCREEN, Ui.CurrentGameScreen);
        var shown = Enumerable.Range(0, UIController.ScreenSlots).Where(i => Ui.screensParent[i]!.activeSelf);
        Assert.Equal(new[] { (int)LOGIN_SCREEN }, shown);

        // An id outside the array still clears the slots and the history, but CurrentGameScreen
        // keeps its last valid value, LOGIN_SCREEN.
        Ui.DisableAllScreensAndGoTo((UIController.GameScreens)UIController.ScreenSlots);
        Assert.Empty(Ui.lastScreen);
        Assert.Equal(LOGIN_SCREEN, Ui.CurrentGameScreen);
        Assert.DoesNotContain(Ui.screensParent, s => s!.activeSelf);
    }

    [Fact]
    public void GoingBackNeedsTwoEntries()
    {
        _w.Go(LEARNTOWRITE_SCREENLEVEL);

        // The entry on top is the current screen itself, so with a single entry there is nothing
        // beneath it to return to.
        Ui.GotoPreviousScreen();
        _w.Seconds(Opened + 0.1f);

        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);
    }

    [Fact]
    public void ScreensOpenedOverAnotherCloseAtOnceBackToIt()
    {
        // Enters the main screen through a change so that it stands in the history below the two
        // screens opened over it.
        _w.Go(MAIN_SCREEN);
        _w.Go(SETTING_SCREEN, disableLast: false);
        _w.Go(GAMESSETTING_SCREEN, disableLast: false);
        Assert.True(Ui.isActiveandEnabled(SETTING_SCREEN) && Ui.isActiveandEnabled(MAIN_SCREEN));

        // No time passes before the checks, so this close has to work at once, without the cover.
        Ui.DisableLastScreen();

        Assert.False(_w.Shown(GAMESSETTING_SCREEN));
        Assert.True(_w.Shown(SETTING_SCREEN));
        Assert.Equal(SETTING_SCREEN, Ui.CurrentGameScreen);
    }

    [Fact]
    public void ScreenStateIsTheObjectsOwnFlag()
    {
        // Switching off the parent leaves each slot's activeSelf alone, so the result must still
        // be true for a slot that is not visible in the hierarchy.
        Ui.screensParent[0]!.transform.parent!.gameObject.SetActive(false);

        Assert.True(Ui.isActiveandEnabled(MAIN_SCREEN));
        Assert.False(Ui.isActiveandEnabled(LOGIN_SCREEN));
    }

    [Fact]
    public void APopupWithoutItsPanelIsLoggedAndClosedPlainly()
    {
        // A bare object has no CPanel to animate its closing, so the popup must be switched off
        // within the call and a warning logged.
        var stray = new GameObject("StrayPopup");
        Ui.screensParent[(int)EDITPROFILE_POPUP] = stray;

        Ui.ShowPopup(EDITPROFILE_POPUP);
        Ui.DisableLastPopup();

        Assert.False(stray.activeSelf);
        Assert.True(_w.Logs.Contains(LogLevel.Warning, "no animated panel"));
        Assert.Empty(Ui.lastScreen);
    }

    [Fact]
    public void EveryPopupSlotCarriesItsPanelAndEveryScreenBlocksThePointer()
    {
        for (int i = 0; i < UIController.ScreenSlots; i++)
        {
            // This slot holds no regular screen, so the checks for panel, image and name do not
            // apply to it.
            if (i == MainSceneSlots.UnusedSlot) continue;
            var id = (UIController.GameScreens)i;
            Assert.Equal(MainSceneSlots.IsPopup(id), _w.Slot(id).GetComponent<CPanel>() != null);
            Assert.True(_w.Slot(id).GetComponent<Image>()!.raycastTarget, id + " lets taps through");
            Assert.Equal(id.ToString(), _w.Slot(id).Name);
        }
    }

    // A button of the test's own in the middle of a slot, drawn above the slot's layout.
    private static void AddCentreButton(GameObject slot, Action<UIController> onClick)
    {
        var button = UiFactory.CreateButton("TestButton", slot.transform, "Test", UiPalette.Blue, new System.Numerics.Vector2(400, 200));
        ((RectTransform)button.transform).Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 200));
        // Placed last among the siblings so that the slot's own layout does not cover it and take
        // the click.
        button.transform.SetAsLastSibling();
        // The controller is looked up when the click arrives, not when the button is made.
        button.onClick.AddListener(() => onClick(UIController.Instance!));
    }

    /// <summary>
    /// Half of 1920 by 1080, the point where the centred test buttons are expected.
    /// </summary>
    private const float CentreX = 960, CentreY = 540;

    [Fact]
    public void ASecondTapOnClosingPopupDoesNotReachTheScreenBelow()
    {
        _w.Go(LEARNTOWRITE_SCREENLEVEL);
        // Both buttons sit at the same point. A tap that fell through the closing popup would call
        // DisableLastScreen and remove the entry checked at the end.
        AddCentreButton(_w.Slot(LEARNTOWRITE_SCREENLEVEL), ui => ui.DisableLastScreen());
        AddCentreButton(_w.Slot(STICKER_COLLECTION_POPUP), ui => ui.DisableLastPopup());
        Ui.ShowPopup(STICKER_COLLECTION_POPUP);
        _w.Seconds(0.5f);

        _w.Host.Click(CentreX, CentreY);
        // The second tap follows with no simulated time stepped by the test in between, while the
        // popup is still closing.
        _w.Host.Click(CentreX, CentreY);
        _w.Seconds(3f);

        Assert.False(_w.Shown(STICKER_COLLECTION_POPUP));
        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);
    }

    [Fact]
    public void TapsDuringATransitionReachNoButton()
    {
        AddCentreButton(_w.Slot(LEARNTOWRITE_SCREENLEVEL), ui => ui.ChangeScreen(MAIN_SCREEN));
        Ui.ChangeScreen(LEARNTOWRITE_SCREENLEVEL);
        // At 1.8 s the target screen is already active, but the cover opens only at 2.2 s, so a
        // tap must not reach its button.
        _w.Seconds(Covered + 0.1f);
        Assert.True(_w.Shown(LEARNTOWRITE_SCREENLEVEL));

        _w.Host.Click(CentreX, CentreY);
        // Five seconds would be enough for a wrongly started change to the main screen to finish
        // and show.
        _w.Seconds(5f);

        Assert.Equal(LEARNTOWRITE_SCREENLEVEL, Ui.CurrentGameScreen);
        Assert.Equal(new[] { LEARNTOWRITE_SCREENLEVEL }, Ui.lastScreen);

        // The same tap now works, which proves that the earlier one was blocked and did not simply
        // miss the button.
        _w.Host.Click(CentreX, CentreY);
        _w.Seconds(Opened + 0.1f);
        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
    }
}
