using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes;

/// <summary>What each slot of the main scene's screen array is: a screen, a screen over another, or a popup.</summary>
public static class MainSceneSlots
{
    public const int UnusedSlot = 7;

    public static bool IsPopup(GameScreens id) => id is GameScreens.EDITPROFILE_POPUP or GameScreens.AVATARSELECTION_POPUP
        or GameScreens.LETTERSELECTION_POPUP or GameScreens.EXCERCISE_DIFFICULTY_POPUP or GameScreens.STICKER_REWARD_POPUP
        or GameScreens.LETTER_COMPLETE_POPUP or GameScreens.GAMEOVER_OUTOFTIME_POPUP or GameScreens.STICKER_COLLECTION_POPUP
        or GameScreens.MINIGAME_LETTERSELECTION_POPUP or GameScreens.REAUTH_ACCOUNT_POPUP;

    /// <summary>
    /// Slots built active and hidden once the scene's objects have woken: their managers are registered from
    /// the load (the album is read before it is first shown), while their first start waits for the first opening.
    /// </summary>
    public static bool AwakeAtLoad(GameScreens id) => id is GameScreens.STICKER_COLLECTION_POPUP;

    /// <summary>Screens opened over the one below, which stays shown; they close at once, back to it.</summary>
    public static bool OpensOver(GameScreens id) => id is GameScreens.SETTING_SCREEN or GameScreens.GAMESSETTING_SCREEN or GameScreens.CONTACTUS_SCREEN;

    /// <summary>Screens of the main menu's first level; their back button returns to the main screen.</summary>
    public static bool IsFirstLevel(GameScreens id) => id is GameScreens.LEARNTOWRITE_SCREENLEVEL or GameScreens.MINIGAME_SCREENLEVEL or GameScreens.VIDEO_SELCTION;

    /// <summary>The slot's object name: the value's name, or "UnusedSlot" for the value that has none.</summary>
    public static string ObjectName(int slot) => Enum.IsDefined((GameScreens)slot) ? ((GameScreens)slot).ToString() : "UnusedSlot";

    /// <summary>"LEARN_LETTER_SCREEN" as "Learn Letter Screen".</summary>
    public static string Title(GameScreens id)
        => string.Join(' ', id.ToString().Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => w[0] + w[1..].ToLowerInvariant()));

    /// <summary>
    /// Back from a slot without a finished layout. After a mini-game the main screen is current but not in the
    /// history, so going back must not depend on an entry below.
    /// </summary>
    public static void GoBack(UIController controller, GameScreens from)
    {
        if (IsPopup(from)) controller.DisableLastPopup();
        else if (OpensOver(from)) controller.DisableLastScreen();
        else if (!IsFirstLevel(from) && controller.lastScreen.Count >= 2) controller.GotoPreviousScreen();
        else controller.ChangeScreen(GameScreens.MAIN_SCREEN);
    }
}
