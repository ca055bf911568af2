using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Where the persistent accounts code finds the screens of the currently loaded main scene. The main
/// scene's controller registers itself; while a mini-game scene is loaded there is none.
/// </summary>
public static class ScreenRouting
{
    public static IScreenNavigator? Navigator { get; set; }
    public static IChildProfileList? ProfileList { get; set; }

    /// <summary>The navigator when it belongs to a live main scene, else none.</summary>
    public static IScreenNavigator? Current => IsUsable(Navigator) ? Navigator : null;

    public static IChildProfileList? ShownProfileList => IsUsable(ProfileList) && ProfileList!.IsShown ? ProfileList : null;

    public static bool IsMainSceneLoaded => Current != null;

    private static bool IsUsable(object? target) => target switch
    {
        null => false,
        EngineObject engineObject => engineObject.Alive() && (target is not IScreenNavigator n || n.IsLive),
        IScreenNavigator n => n.IsLive,
        _ => true,
    };
}
