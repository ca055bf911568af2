/*
 * Registers a builder for each of the four profile slots when the module initializer runs; each
 * lambda builds its screen into the root it is given.
 */
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>Puts the four profile screens into their slots of the main scene.</summary>
internal static class ProfileScreensRegistration
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        MainScreens.Register(GameScreens.VIEW_PROFILE, root => ProfileListScreen.Build(root));
        MainScreens.Register(GameScreens.CREATE_PROFILE, root => CreateProfileScreen.Build(root));
        MainScreens.Register(GameScreens.EDITPROFILE_POPUP, root => EditProfilePopup.Build(root));
        // Pictures is read inside the lambda, so only when the chooser is built, not during module
        // start.
        MainScreens.Register(GameScreens.AVATARSELECTION_POPUP, root => AvatarChooserPopup.Build(root, AvatarContent.Pictures));
    }
}
