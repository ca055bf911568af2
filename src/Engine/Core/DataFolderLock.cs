namespace LetterTrail.Engine;

/// <summary>
/// One game process per data folder: an exclusive lock on a file in the folder, held for the whole run.
/// A second process would otherwise run without its backend and write its stale settings over the first's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lettertrail.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) { _stream = stream; }

    public enum Outcome { Held, InUse, Unusable }

    /// <summary>Takes the lock; on InUse or Unusable nothing in the folder is changed and problem says why.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        held = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix; it goes with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            problem = "";
            return Outcome.Held;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = "the data folder " + folder + " is not writable (" + ex.Message + ")";
            return Outcome.Unusable;
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(ex))
        {
            problem = "the game is already running on the data folder " + folder + "; close that game first";
            return Outcome.InUse;
        }
        catch (IOException ex)
        {
            problem = "the data folder " + folder + " cannot be used (" + ex.Message + ")";
            return Outcome.Unusable;
        }
    }

    // EWOULDBLOCK from flock surfaces as a sharing violation; other I/O errors (a directory, a read-only disk) do not.
    private static bool IsSharingViolation(IOException ex)
        => ex.GetType() == typeof(IOException) && ex.Message.Contains("used by another process", StringComparison.Ordinal);

    public void Dispose() => _stream.Dispose();
}
