namespace LetterTrail.Backend.Core;

/// <summary>For the operator's own tools on the host, which act outside any account.</summary>
internal sealed class UnrestrictedPolicy : IWritePolicy
{
    public static readonly UnrestrictedPolicy Instance = new();
    public void CheckCreate(ResourcePath document, int documentsAlreadyInCollection) { }
    public void CheckSize(ResourcePath document, int encodedBytes) { }
}
