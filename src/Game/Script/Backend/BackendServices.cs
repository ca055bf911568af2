using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Backend.Remote;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The one backend of the run: a family server when the stored setting names one, else the embedded
/// provider in the persistent data folder, unless a test set one.
/// </summary>
public static class BackendServices
{
    /// <summary>The stored setting holding the family server's address (with its certificate pin).</summary>
    public const string ServerKey = "BackendUrl";
    public const string EmbeddedChoice = "embedded";

    private static IBackend? _current;

    /// <summary>Created on first use; tests set it to the test double before the gateway starts.</summary>
    public static IBackend Current
    {
        get => _current ??= Create();
        set => _current = value;
    }

    /// <summary>Keeps the choice of the command line for this and later runs: a server address, or "embedded".</summary>
    public static void Choose(SettingsStore settings, string choice)
    {
        if (choice == EmbeddedChoice) settings.DeleteKey(ServerKey);
        else settings.SetString(ServerKey, choice);
        settings.Save();
    }

    /// <summary>Forgets the backend, closing it when this class created it.</summary>
    public static void Release()
    {
        if (_current is EmbeddedBackend embedded) embedded.Dispose();
        if (_current is RemoteBackend remote) remote.Dispose();
        _current = null;
    }

    private static IBackend Create()
    {
        string server = StoredSettings.GetString(ServerKey);
        if (server.Length > 0)
        {
            if (ServerAddress.Parse(server, out string error) != null)
            {
                Log.Info("backend: family server {0}", server.Split('#')[0]);
                return new RemoteBackend(Runtime.Current.MainThread, new RemoteBackendOptions { Url = server, DataFolder = DataPaths.PersistentDataPath });
            }
            Log.Warning("backend: the stored server address is not usable ({0}); using the backend on this device", error);
        }
        return new EmbeddedBackend(Runtime.Current.MainThread, new EmbeddedBackendOptions
        {
            DataFolder = DataPaths.PersistentDataPath,
            // The committed letter videos are what the family's file store holds.
            VideoSource = Path.Combine(ContentPaths.Root, "videos"),
        });
    }
}
