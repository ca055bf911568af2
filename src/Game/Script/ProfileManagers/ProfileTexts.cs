namespace LetterTrail.Game;

/// <summary>The loading overlay's texts around creating and editing a child.</summary>
public static class ProfileTexts
{
    public const string Loading = "Loading";
    public const float LoadingTimeoutSeconds = 10f;
    public const string Success = "Success";
    // The overlay's own default would read "Success" beside the fail icon.
    public const string Failed = "Failed";
}
