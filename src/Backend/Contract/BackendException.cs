namespace LetterTrail.Backend;

/// <summary>A document, file or service error; Code is a short name such as "not-found" or "permission-denied".</summary>
public sealed class BackendException(string code, string message) : Exception(message)
{
    public const string NotFound = "not-found";
    public const string PermissionDenied = "permission-denied";
    public const string InvalidArgument = "invalid-argument";
    public const string Unauthenticated = "unauthenticated";
    public const string Unavailable = "unavailable";
    public const string ResourceExhausted = "resource-exhausted";
    public const string DataLoss = "data-loss";
    public const string Internal = "internal";

    public string Code { get; } = code;
}
