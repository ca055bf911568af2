using LetterTrail.Engine;

namespace LetterTrail.Backend;

/// <summary>
/// A file store whose downloads end as the test says: at once (already completed when returned), after a number
/// of main-thread drains, faulted or cancelled. Every request is recorded; a success writes the given bytes.
/// </summary>
public sealed class FakeFileStore(IMainThreadDispatcher dispatcher) : IFileStore, IFileOperations
{
    public enum Outcome { AtOnce, AfterFrames, Fault, Cancel, Throw }

    public sealed record Request(string StorePath, string LocalPath);

    public Outcome Next { get; set; } = Outcome.AtOnce;
    /// <summary>Drains before an <see cref="Outcome.AfterFrames"/> download ends (at least 1).</summary>
    public int Frames { get; set; } = 3;
    /// <summary>What a successful download leaves at the local path.</summary>
    public byte[] Content { get; set; } = { 1, 2, 3, 4 };
    /// <summary>Whether a download that waits for frames ends in failure instead.</summary>
    public bool FailAfterFrames { get; set; }
    public List<Request> Requests { get; } = new();

    public FileRef Reference(string path) => new(this, path);

    public BackendTask Download(FileRef file, string localPath)
    {
        Requests.Add(new Request(file.Path, localPath));
        var task = new BackendTask(dispatcher);
        switch (Next)
        {
            case Outcome.AtOnce: Succeed(task, localPath); break;
            case Outcome.Fault: task.SetFaulted(new BackendException(BackendException.NotFound, "No file at " + file.Path + ".")); break;
            case Outcome.Cancel: task.SetCanceled(); break;
            case Outcome.Throw: throw new IOException("the disk is full");
            case Outcome.AfterFrames: Later(task, localPath, Math.Max(1, Frames)); break;
        }
        return task;
    }

    private void Later(BackendTask task, string localPath, int drains)
        => dispatcher.Post(() =>
        {
            if (drains > 1) { Later(task, localPath, drains - 1); return; }
            if (FailAfterFrames) task.SetFaulted(new BackendException(BackendException.Unavailable, "The store went away."));
            else Succeed(task, localPath);
        });

    private void Succeed(BackendTask task, string localPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(localPath))!);
        File.WriteAllBytes(localPath, Content);
        task.SetSucceeded();
    }
}
