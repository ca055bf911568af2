/*
 * Downloads stored files to a local path on the worker. The user is taken when the call is made,
 * and the worker requires that sign-in to be live before the file engine is used.
 */
namespace LetterTrail.Backend.Embedded;

internal sealed class EmbeddedFileStore(EmbeddedRuntime runtime, EmbeddedAuth auth) : IFileStore, IFileOperations
{
    public FileRef Reference(string path) => new(this, path);

    public BackendTask Download(FileRef file, string localPath)
    {
        var user = auth.Current;
        return runtime.Run(OperationKind.Download, () =>
        {
            if (user == null) throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
            runtime.AuthEngine.RequireLive(user.TokenHash);
            runtime.Files.Download(file.Path, localPath ?? "");
            return true;
        });
    }
}
