using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>The kept sign-in: backend/signin.json, mode 0600. Never in the stored settings, never logged.</summary>
internal sealed class SignInFile(string backendFolder)
{
    public const string FileName = "signin.json";

    public string FilePath => Path.Combine(backendFolder, FileName);

    private const int MaxFileBytes = 4096;

    /// <summary>Something other than a file in its place (a directory, a FIFO) is set aside first, so the token can be kept.</summary>
    public void Save(string token)
    {
        if (Directory.Exists(FilePath) || IsSpecial(FilePath))
        {
            string? aside = RegularFile.SetAside(FilePath, "unusable", out var problem);
            if (aside == null) throw new IOException(FilePath + " is not a regular file and could not be moved away: " + problem);
            Log.Warning("backend: {0} was not a regular file; it is kept as {1}", FilePath, aside);
        }
        PrivateFile.WriteAtomic(FilePath, Json.Serialize(new Content { Token = token }, indented: false));
    }

    private static bool IsSpecial(string path) => RegularFile.ReadText(path, MaxFileBytes).Status == FileReadStatus.NotRegular;

    /// <summary>
    /// The kept token, or null when there is none. Only a regular file of a few bytes is read, and the read never
    /// waits: anything else in its place counts as no kept sign-in, with a warning.
    /// </summary>
    public string? Load()
    {
        var read = RegularFile.ReadText(FilePath, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return null;
        if (!read.IsRead)
        {
            Log.Warning("backend: the kept sign-in {0} is not used: {1}", FilePath, read.Problem);
            return null;
        }
        if (Json.TryDeserialize<Content>(read.Text, out var content, out var error, MaxFileBytes) && content.Token.Length > 0) return content.Token;
        Log.Warning("backend: the kept sign-in {0} is damaged and not used: {1}", FilePath, error.Length > 0 ? error : "no token");
        return null;
    }

    public void Delete()
    {
        try
        {
            if (Directory.Exists(FilePath)) return;
            File.Delete(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("backend: the kept sign-in could not be removed: {0}", ex.Message);
        }
    }

    private sealed class Content
    {
        public string Token = "";
    }
}
