namespace LetterTrail.Backend;

public interface IAuth
{
    /// <summary>The same object for the whole signed-in period; null when nobody is signed in.</summary>
    IBackendUser? CurrentUser { get; }

    /// <summary>Raised on the main thread after sign-in, user creation, sign-out and user deletion.</summary>
    event EventHandler StateChanged;

    /// <summary>Creates the account and signs it in.</summary>
    BackendTask<AuthResult> CreateUserAsync(string email, string password);
    BackendTask<AuthResult> SignInAsync(string email, string password);

    /// <summary>Succeeds for every well-formed address, so it cannot tell which addresses have accounts.</summary>
    BackendTask SendPasswordResetAsync(string email);

    /// <summary>Signs out at once; the state event follows through the main-thread queue.</summary>
    void SignOut();

    Credential EmailCredential(string email, string password);
}
