namespace LetterTrail.Game;

/// <summary>The host the profile screens use: the one set by the main scene or a test.</summary>
public static class ProfileScreenHost
{
    private static IProfileScreenHost? _current;

    /// <summary>Never none: without a host the screens log what they could not do.</summary>
    public static IProfileScreenHost Current
    {
        get => _current ?? MissingProfileScreenHost.Instance;
        set => _current = value;
    }

    public static void Reset() => _current = null;
}
