namespace LetterTrail.Backend.Core;

/// <summary>Limits that depend on the stored state, checked inside the write's transaction.</summary>
internal interface IWritePolicy
{
    void CheckCreate(ResourcePath document, int documentsAlreadyInCollection);
    void CheckSize(ResourcePath document, int encodedBytes);
}
