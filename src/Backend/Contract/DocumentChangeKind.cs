/*
 * Says how a document differs from the listener's previous snapshot.
 */
namespace LetterTrail.Backend;

public enum DocumentChangeKind { Added, Modified, Removed }
