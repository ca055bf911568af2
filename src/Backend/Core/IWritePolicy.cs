namespace LetterTrail.Backend.Core;

/// <summary>Limits that depend on the stored state, checked inside the write's transaction.</summary>
internal interface IWritePolicy
{
    void CheckCreate(ResourcePath document, int documentsAlreadyInCollection);
    void CheckSize(ResourcePath document, int encodedBytes);

    /// <summary>
    /// A GLOB over collection paths within which a new document's id must not exist already (ids chosen by a
    /// client in a merge could otherwise name a document of someone else); null when any id will do.
    /// </summary>
    string? UniqueIdScope(ResourcePath document) => null;
}
