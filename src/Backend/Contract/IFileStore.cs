/*
 * Turns a path into a file reference that can be downloaded.
 */
namespace LetterTrail.Backend;

public interface IFileStore
{
    FileRef Reference(string path);
}
