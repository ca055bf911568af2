namespace LetterTrail.Backend;

/// <summary>Stored data was found damaged and replaced: Lost says whether some of it could not be read back.</summary>
public sealed record BackendDataNotice(bool Lost, string Message);
