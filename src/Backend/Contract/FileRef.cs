namespace LetterTrail.Backend;

public sealed class FileRef
{
    private readonly IFileOperations _operations;

    internal FileRef(IFileOperations operations, string path)
    {
        _operations = operations;
        Path = path ?? "";
    }

    public string Path { get; }

    /// <summary>Poll the task each frame; the file appears under localPath only when it is complete.</summary>
    public BackendTask DownloadToFileAsync(string localPath) => _operations.Download(this, localPath);

    public override string ToString() => Path;
}
