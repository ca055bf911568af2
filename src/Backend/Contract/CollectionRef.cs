namespace LetterTrail.Backend;

public sealed class CollectionRef
{
    private readonly IDocumentOperations _operations;

    internal CollectionRef(IDocumentOperations operations, ResourcePath path)
    {
        _operations = operations;
        Path = path;
    }

    public ResourcePath Path { get; }
    public string Id => Path.LastSegment;

    public DocumentRef Document(string id) => new(_operations, Path.Child(id));

    /// <summary>Creates a document with a backend-generated id.</summary>
    public BackendTask<DocumentRef> AddAsync(IReadOnlyDictionary<string, object> fields) => _operations.Add(this, fields);

    /// <summary>Every document of the collection, in id order.</summary>
    public BackendTask<QuerySnapshot> GetAsync() => _operations.Query(this);

    /// <summary>The first snapshot lists every document as added; later ones carry the changes since the previous.</summary>
    public IListenHandle Listen(Action<QuerySnapshot?> onSnapshot) => _operations.Listen(this, onSnapshot);

    public override string ToString() => Path.ToString();
}
