/*
 * Receives the calls that CollectionRef and DocumentRef forward, each passing itself as the
 * target. Paths arrive unchecked, so an implementation has to test ResourcePath.Problem and report
 * a bad one through the returned task.
 */
namespace LetterTrail.Backend;

/// <summary>What a provider implements behind the collection and document references.</summary>
public interface IDocumentOperations
{
    BackendTask<DocumentSnapshot> Get(DocumentRef document);
    BackendTask<QuerySnapshot> Query(CollectionRef collection);
    BackendTask Set(DocumentRef document, IReadOnlyDictionary<string, object> fields, bool merge);
    BackendTask Update(DocumentRef document, IReadOnlyDictionary<string, object> fields);
    BackendTask<DocumentRef> Add(CollectionRef collection, IReadOnlyDictionary<string, object> fields);
    BackendTask Delete(DocumentRef document);
    IListenHandle Listen(CollectionRef collection, Action<QuerySnapshot?> onSnapshot);
}
