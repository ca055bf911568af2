using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes;

/// <summary>
/// Builders of the main scene's screens and popups, by slot. Each screen's own file registers its builder
/// from a module initializer, so no shared list has to be edited; a slot without a builder shows its title
/// and a back button.
/// </summary>
/// <remarks>
/// The builder gets the slot's root: a full-screen rectangle that already carries a raycast-blocking
/// <see cref="Image"/> (the screen's background, or a popup's dimmed backdrop; restyle it through
/// GetComponent) and, for popups, the <c>CPanel</c> that animates it. The builder adds the content under it
/// and runs while the scene is built, before any creation step of the scene.
/// </remarks>
public static class MainScreens
{
    /// <summary>
    /// Objects a main-screen layout names so, under the MAIN_SCREEN slot, become the controller's selected-child
    /// label (a Text), its picture (an Image) and the mascot (a missing one is logged).
    /// </summary>
    public const string ProfileLabelName = "selectedProfileText";
    public const string ProfilePictureName = "ProfilePicture";
    public const string MascotName = "obj3DCharacter";

    private static readonly Dictionary<UIController.GameScreens, Action<RectTransform>> Builders = new();

    public static void Register(UIController.GameScreens id, Action<RectTransform> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders)
        {
            if (Builders.ContainsKey(id)) Log.Warning("Screen {0} registered twice; the later builder is used", id);
            Builders[id] = build;
        }
    }

    /// <summary>The registered builder of a slot, or none.</summary>
    public static Action<RectTransform>? BuilderFor(UIController.GameScreens id)
    {
        lock (Builders) return Builders.TryGetValue(id, out var build) ? build : null;
    }
}
