/*
 * Gives each instance its own new folder under the system temp path and deletes it with its
 * contents on Dispose, ignoring an IOException.
 */
namespace LetterTrail.Backend.Tests;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lt-backend-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string BackendFolder => System.IO.Path.Combine(Path, "backend");

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
