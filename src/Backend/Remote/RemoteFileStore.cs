/*
 * Fetches one file from the server to a local path, so that the target is replaced only by a
 * complete, verified download. Download runs its work through RemoteRuntime.Run, gets an access
 * token from RemoteAuth and streams into the temporary file, trying once more if the token is
 * refused.
 */
using System.Security.Cryptography;

namespace LetterTrail.Backend.Remote;

/// <summary>Downloads into a temporary file beside the target, checks the SHA-256 the server sent, then renames.</summary>
internal sealed class RemoteFileStore(RemoteRuntime runtime, RemoteAuth auth) : IFileStore, IFileOperations
{
    public FileRef Reference(string path) => new(this, path);

    public BackendTask Download(FileRef file, string localPath)
    {
        var user = auth.Current;
        return runtime.Run(async ct =>
        {
            if (user == null) throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
            if (string.IsNullOrEmpty(localPath)) throw new BackendException(BackendException.InvalidArgument, "The local path is empty.");
            string target = Path.GetFullPath(localPath);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The random suffix keeps two downloads to the same target apart; staying in the same
            // folder lets the final move be a plain rename.
            string partial = target + ".part-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6));
            // Escaped segment by segment so the slashes survive: "a b/c" becomes "a%20b/c".
            string route = "/v1/file/" + string.Join('/', file.Path.Split('/').Select(Uri.EscapeDataString));
            try
            {
                // At most two passes: only a 401 on the first one loops, and every other outcome
                // returns or throws.
                for (int attempt = 0; ; attempt++)
                {
                    string access = await auth.Access(user, ct);
                    (string? Announced, string Received, System.Net.HttpStatusCode Status, System.Text.Json.JsonElement Error) result;
                    // Create empties what a refused first pass left, and the block closes the file
                    // before it is moved.
                    await using (var output = new FileStream(partial, FileMode.Create, FileAccess.Write))
                        result = await runtime.RequireConnection().DownloadAsync(route, access, output, ct);
                    if (result.Status == System.Net.HttpStatusCode.Unauthorized && attempt == 0) { user.DropAccess(access); continue; }
                    if ((int)result.Status >= 300) throw RemoteConnection.ErrorOf(new Reply(result.Status, result.Error));
                    // A missing hash counts as damage too. Case is ignored because hex digits may
                    // come in either.
                    if (result.Announced == null || !string.Equals(result.Announced, result.Received, StringComparison.OrdinalIgnoreCase))
                        throw new BackendException(BackendException.DataLoss, "The download of " + file.Path + " arrived damaged.");
                    File.Move(partial, target, true);
                    return true;
                }
            }
            finally
            {
                // After a successful move nothing is left to delete. A failed delete is swallowed
                // so it does not hide the download's own error.
                try { if (File.Exists(partial)) File.Delete(partial); } catch (IOException) { /* best effort */ }
            }
        });
    }
}
