/*
 * Opens the language screens of the real main scene and compares what they show with the language
 * in use and the language stored. One class switches language before the settings are first opened
 * and reads the toggles; the other stores an odd value before the scene loads and checks that a
 * visit leaves it there.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Menus;

public class LanguageTogglesTests
{
    [Fact]
    public void The_game_settings_tick_only_the_current_language_when_first_opened()
    {
        using var w = new MenusWorld();
        // Both switches come before the first opening, so a tick left over from Hebrew would show
        // up as a second true.
        w.Ui.SetLanguage("Hebrew");
        w.Ui.SetLanguage("French");
        w.Host.Frames(2);
        w.Ui.DisableAllScreensAndGoTo(GAMESSETTING_SCREEN);
        w.Host.Frames(20);
        var toggles = new[] { w.Ui.toggleEnglish!, w.Ui.toggleFrench!, w.Ui.toggleHebrew! };
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        // What the child sees: only the current language's check mark is drawn.
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.graphic!.isActiveAndEnabled));
    }
}

public class StoredLanguageTests
{
    // A hand-edited file may hold a language the game does not offer; looking at a language screen keeps it.
    [Theory]
    [InlineData(GAMESSETTING_SCREEN, "German")]
    [InlineData(LANGUAGE_SELECTION, "German")]
    [InlineData(GAMESSETTING_SCREEN, "english")]
    [InlineData(LANGUAGE_SELECTION, "")]
    public void Opening_a_language_screen_changes_no_stored_language(UIController.GameScreens screen, string stored)
    {
        using var w = new MenusWorld(() => StoredSettings.SetString(UIController.LanguageKey, stored));
        w.Ui.DisableAllScreensAndGoTo(screen);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.True(w.Shown(screen));
        // The default "none" tells a missing key from a stored empty text, which one of the cases
        // uses.
        Assert.Equal(stored, StoredSettings.GetString(UIController.LanguageKey, "none"));
        Assert.Equal(UIController.Language.English, UIController.CurrentLanguage);
    }
}
