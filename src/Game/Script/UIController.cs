using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The main scene's screens and popups, their history, and the selections that cross scenes.</summary>
public partial class UIController : Behaviour
{
    /// <summary>One value per screen or popup; the value is the index of its object in the screen array.</summary>
    public enum GameScreens
    {
        MAIN_SCREEN = 0,
        REGISTER_SCREEN = 1,
        LOGIN_SCREEN = 2,
        FORGOTPASSWORD_SCREEN = 3,
        SETTING_SCREEN = 4,
        GAMESSETTING_SCREEN = 5,
        CONTACTUS_SCREEN = 6,
        CREATE_PROFILE = 8,
        VIEW_PROFILE = 9,
        EDITPROFILE_POPUP = 10,
        AVATARSELECTION_POPUP = 11,
        LEARNTOWRITE_SCREENLEVEL = 12,
        HEBREW_LETTERSELECTION = 13,
        UPPERALPHA_LETTERSELECTION = 14,
        LOWERALPHA_LETTERSELECTION = 15,
        NUMBER_SELECTION = 16,
        VIDEO_SELCTION = 17,
        LETTERSELECTION_POPUP = 18,
        VIDEO_LETTER_SCREEN = 19,
        LEARN_LETTER_SCREEN = 20,
        EXCERCISE_DIFFICULTY_POPUP = 21,
        STICKER_REWARD_POPUP = 22,
        LETTER_COMPLETE_POPUP = 23,
        GAMEOVER_OUTOFTIME_POPUP = 24,
        STICKER_COLLECTION_POPUP = 25,
        MINIGAME_SCREENLEVEL = 26,
        MINIGAME_LETTERSELECTION_POPUP = 27,
        REAUTH_ACCOUNT_POPUP = 28,
        LANGUAGE_SELECTION = 29,
    }

    public const int ScreenSlots = 30;

    public enum Language { English = 0, French = 1, Hebrew = 2 }

    public enum MINIGAMES { LEARNLETTER = 0, JOINTLETTER = 1, MATCHLETTER = 2, POPLETTER = 3 }

    /// <summary>The interface language by value; English at program start.</summary>
    public static Language CurrentLanguage = Language.English;
}
