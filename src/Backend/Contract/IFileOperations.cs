/*
 * Carries out the downloads that FileRef forwards, passing itself along.
 */
namespace LetterTrail.Backend;

public interface IFileOperations
{
    BackendTask Download(FileRef file, string localPath);
}
