namespace LetterTrail.Backend;

/// <summary>The hosted-backend contract: a readiness check, then the file store, auth and documents.</summary>
public interface IBackend
{
    /// <summary>Ends with Available once the backend is usable; a kept sign-in is then already in CurrentUser.</summary>
    BackendTask<BackendStatus> CheckDependenciesAsync();
    IFileStore FileStore { get; }
    IAuth Auth { get; }
    IDocumentDb Db { get; }

    /// <summary>
    /// After a check that found the stored data damaged and repaired what it could: what the family must be told
    /// (recovered in full, or partly lost). None when nothing happened to the data.
    /// </summary>
    BackendDataNotice? DataNotice => null;
}
