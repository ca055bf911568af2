/*
 * Carries one document's id, fields and version; record equality compares Fields by reference.
 */
namespace LetterTrail.Backend.Core;

internal sealed record StoredDocument(string Id, Dictionary<string, object> Fields, long Version);
