/*
 * Tells the kinds of document access apart, with Merge separate from Set.
 */
namespace LetterTrail.Backend.Core;

internal enum DocumentOperation { Get, List, Listen, Set, Merge, Update, Add, Delete }
