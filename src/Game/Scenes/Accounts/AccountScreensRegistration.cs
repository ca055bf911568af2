/*
 * Hands the main scene one builder for each of the four account slots. The module initialiser runs
 * before other code of this module is used, so no explicit call is needed; the lambdas build
 * nothing until they are invoked.
 */
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Accounts;

/// <summary>Puts the account screens into their slots of the main scene.</summary>
internal static class AccountScreensRegistration
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime requires such a method to be static, parameterless and void, and reachable from
    /// the module, so it cannot become private.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        MainScreens.Register(GameScreens.LOGIN_SCREEN, root => AccountScreens.BuildLogin(root));
        MainScreens.Register(GameScreens.REGISTER_SCREEN, root => AccountScreens.BuildRegister(root));
        MainScreens.Register(GameScreens.FORGOTPASSWORD_SCREEN, root => AccountScreens.BuildForgotPassword(root));
        MainScreens.Register(GameScreens.REAUTH_ACCOUNT_POPUP, root => AccountScreens.BuildReauth(root));
    }
}
