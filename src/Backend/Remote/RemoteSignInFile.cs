using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// The kept sign-in with a server: backend/server-signin.json, mode 0600, holding the refresh token and
/// who it belongs to, so the user is known at start without a round trip. Never logged.
/// </summary>
internal sealed class RemoteSignInFile(string backendFolder)
{
    public const string FileName = "server-signin.json";

    public string FilePath => Path.Combine(backendFolder, FileName);

    public void Save(Content content)
    {
        PrivateFile.EnsureFolder(backendFolder);
        PrivateFile.WriteAtomic(FilePath, Json.Serialize(content, indented: false));
    }

    public Content? Load(string server)
    {
        if (!File.Exists(FilePath)) return null;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (IOException ex)
        {
            Log.Warning("backend: the kept sign-in could not be read: {0}", ex.Message);
            return null;
        }
        return Json.TryDeserialize<Content>(text, out var content, out _, 8192)
               && content.Server == server && content.Refresh.Length > 0 && content.Uid.Length > 0 ? content : null;
    }

    public void Delete()
    {
        try { File.Delete(FilePath); }
        catch (IOException ex) { Log.Warning("backend: the kept sign-in could not be removed: {0}", ex.Message); }
    }

    public sealed class Content
    {
        public string Server = "";
        public string Uid = "";
        public string Email = "";
        public string? DisplayName;
        public string Refresh = "";
    }
}
