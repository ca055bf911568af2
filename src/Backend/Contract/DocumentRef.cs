namespace LetterTrail.Backend;

public sealed class DocumentRef : IEquatable<DocumentRef>
{
    private readonly IDocumentOperations _operations;

    internal DocumentRef(IDocumentOperations operations, ResourcePath path)
    {
        _operations = operations;
        Path = path;
    }

    public ResourcePath Path { get; }
    public string Id => Path.LastSegment;

    public CollectionRef Collection(string name) => new(_operations, Path.Child(name));

    public BackendTask<DocumentSnapshot> GetAsync() => _operations.Get(this);

    /// <summary>Replaces the document, or with merge changes only the given top-level fields; creates it if missing.</summary>
    public BackendTask SetAsync(IReadOnlyDictionary<string, object> fields, bool merge = false) => _operations.Set(this, fields, merge);

    /// <summary>Changes only the given fields; faults with "not-found" when the document does not exist.</summary>
    public BackendTask UpdateAsync(IReadOnlyDictionary<string, object> fields) => _operations.Update(this, fields);

    /// <summary>Succeeds when the document is already gone; its sub-collections stay.</summary>
    public BackendTask DeleteAsync() => _operations.Delete(this);

    public bool Equals(DocumentRef? other) => other != null && Path.Equals(other.Path);
    public override bool Equals(object? obj) => Equals(obj as DocumentRef);
    public override int GetHashCode() => Path.GetHashCode();
    public override string ToString() => Path.ToString();
}
