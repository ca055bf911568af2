/*
 * Tells whether the backend can be used, as the dependency check's result.
 */
namespace LetterTrail.Backend;

public enum BackendStatus { Available, Unavailable }
