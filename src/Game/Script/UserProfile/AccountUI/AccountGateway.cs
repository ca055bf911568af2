using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The live backend gateway for an account screen, or none with an error logged.</summary>
internal static class AccountGateway
{
    public static FirebaseManager? Live()
    {
        if (FirebaseManager.Instance.Alive()) return FirebaseManager.Instance;
        Log.Error("No backend gateway; the account operation is not started");
        return null;
    }
}
