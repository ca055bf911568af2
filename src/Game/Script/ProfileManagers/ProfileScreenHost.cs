using LetterTrail.Game.Scenes;

namespace LetterTrail.Game;

/// <summary>The host the profile and account screens use: the main scene's, unless a test set its own.</summary>
public static class ProfileScreenHost
{
    private static IProfileScreenHost? _current;

    /// <summary>The main scene's host answers through its live controller, so it never needs a stand-in.</summary>
    public static IProfileScreenHost Current
    {
        get => _current ?? MainSceneScreenHost.Instance;
        set => _current = value;
    }

    public static void Reset() => _current = null;
}
