/*
 * Running is the zero value, so a new task starts there.
 */
namespace LetterTrail.Backend;

public enum BackendTaskStatus { Running, Succeeded, Faulted, Canceled }
