namespace LetterTrail.Backend;

/// <summary>One change of a listener snapshot; a removal carries the last known fields with Exists true.</summary>
public sealed class DocumentChange(DocumentChangeKind kind, DocumentSnapshot document)
{
    public DocumentChangeKind Kind { get; } = kind;
    public DocumentSnapshot Document { get; } = document;
}
