namespace LetterTrail.Game;

/// <summary>The account screens' toast and overlay texts; they stay English whatever the interface language.</summary>
public static class AccountScreenTexts
{
    public const string InvalidEmail = "Please enter a valid email address.";
    public const string EmptyPassword = "Password cannot be empty.";
    public const string EmptyName = "Name cannot be empty.";
    public const string PasswordsDiffer = "Passwords do not match.";
    public const string TermsNotAccepted = "You must accept the terms and conditions.";
    public const string SignInDone = "Sign-in successful!";
    public const string RegistrationDone = "Registration successful!";
    public const string ReauthDone = "Re-authentication successful!";
    /// <summary>Before sign-in and reset errors.</summary>
    public const string ErrorPrefix = "Error: ";
    /// <summary>Before registration errors: no blank after the colon.</summary>
    public const string RegisterErrorPrefix = "Error:";

    public const string Loading = "Loading";
    public const float LoadingTimeoutSeconds = 10f;
    public const string Success = "Success";
    // The overlay's own default would read "Success" beside the fail icon.
    public const string Failed = "Failed";
}
