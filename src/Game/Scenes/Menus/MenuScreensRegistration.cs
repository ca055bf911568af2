/*
 * Stores a builder for each menu slot in MainScreens when the assembly's module is initialised; no
 * screen is created at that point. The scene later asks for a slot's builder and runs it on that
 * slot's root. Order between different slots doesn't matter, but a slot registered twice logs a
 * warning and keeps the later builder.
 */
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>Puts the menus, the letter grids, the lesson popups and the sticker screens into their main-scene slots.</summary>
internal static class MenuScreensRegistration
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this without any caller in code, which is why it must stay static,
    /// parameterless, void and at least internal.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        MainScreens.Register(GameScreens.MAIN_SCREEN, MainMenuScreen.Build);
        MainScreens.Register(GameScreens.LEARNTOWRITE_SCREENLEVEL, AlphabetChoiceScreen.Build);
        // Four slots share one builder; the lambda fixes the letter type for each.
        MainScreens.Register(GameScreens.HEBREW_LETTERSELECTION, root => LetterGridScreen.Build(root, GameController.LetterType.Hebrew));
        MainScreens.Register(GameScreens.UPPERALPHA_LETTERSELECTION, root => LetterGridScreen.Build(root, GameController.LetterType.Uppercase));
        MainScreens.Register(GameScreens.LOWERALPHA_LETTERSELECTION, root => LetterGridScreen.Build(root, GameController.LetterType.Lowercase));
        MainScreens.Register(GameScreens.NUMBER_SELECTION, root => LetterGridScreen.Build(root, GameController.LetterType.Number));
        // This builder returns its component, so it cannot be passed directly as an Action; the
        // lambda drops the result.
        MainScreens.Register(GameScreens.LETTERSELECTION_POPUP, root => LetterPopups.BuildLetterPopup(root));
        MainScreens.Register(GameScreens.EXCERCISE_DIFFICULTY_POPUP, root => LetterPopups.BuildDifficultyPopup(root));
        MainScreens.Register(GameScreens.STICKER_REWARD_POPUP, root => GiftPopup.Build(root));
        MainScreens.Register(GameScreens.STICKER_COLLECTION_POPUP, root => StickerAlbumPopup.Build(root));
        MainScreens.Register(GameScreens.SETTING_SCREEN, SettingsScreens.BuildSettings);
        MainScreens.Register(GameScreens.GAMESSETTING_SCREEN, SettingsScreens.BuildGameSettings);
        MainScreens.Register(GameScreens.CONTACTUS_SCREEN, SettingsScreens.BuildContact);
        MainScreens.Register(GameScreens.LANGUAGE_SELECTION, SettingsScreens.BuildLanguageChoice);
        MainScreens.Register(GameScreens.MINIGAME_SCREENLEVEL, MinigameScreens.BuildMenu);
        MainScreens.Register(GameScreens.MINIGAME_LETTERSELECTION_POPUP, MinigameScreens.BuildLetterTypePopup);
    }
}
