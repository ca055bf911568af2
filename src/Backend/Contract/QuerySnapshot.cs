namespace LetterTrail.Backend;

public sealed class QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, IReadOnlyList<DocumentChange> changes)
{
    /// <summary>Every document in view, in id order.</summary>
    public IReadOnlyList<DocumentSnapshot> Documents { get; } = documents;

    /// <summary>What changed since this listener's previous snapshot, in commit order.</summary>
    public IReadOnlyList<DocumentChange> Changes { get; } = changes;
}
