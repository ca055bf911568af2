using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>The kept sign-in: backend/signin.json, mode 0600. Never in the stored settings, never logged.</summary>
internal sealed class SignInFile(string backendFolder)
{
    public const string FileName = "signin.json";

    public string FilePath => Path.Combine(backendFolder, FileName);

    public void Save(string token) => PrivateFile.WriteAtomic(FilePath, Json.Serialize(new Content { Token = token }, indented: false));

    /// <summary>The kept token, or null when there is none or the file is unreadable.</summary>
    public string? Load()
    {
        if (!File.Exists(FilePath)) return null;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (IOException ex)
        {
            Log.Warning("backend: the kept sign-in could not be read: {0}", ex.Message);
            return null;
        }
        return Json.TryDeserialize<Content>(text, out var content, out _, 4096) && content.Token.Length > 0 ? content.Token : null;
    }

    public void Delete()
    {
        try { File.Delete(FilePath); }
        catch (IOException ex) { Log.Warning("backend: the kept sign-in could not be removed: {0}", ex.Message); }
    }

    private sealed class Content
    {
        public string Token = "";
    }
}
