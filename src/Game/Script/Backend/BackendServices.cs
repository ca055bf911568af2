using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The one backend of the run: the embedded provider in the persistent data folder unless one was set.</summary>
public static class BackendServices
{
    private static IBackend? _current;

    /// <summary>Created on first use; tests set it to the test double before the gateway starts.</summary>
    public static IBackend Current
    {
        get => _current ??= CreateEmbedded();
        set => _current = value;
    }

    /// <summary>Forgets the backend, closing it when this class created it.</summary>
    public static void Release()
    {
        if (_current is EmbeddedBackend owned) owned.Dispose();
        _current = null;
    }

    private static EmbeddedBackend CreateEmbedded()
        => new(Runtime.Current.MainThread, new EmbeddedBackendOptions
        {
            DataFolder = DataPaths.PersistentDataPath,
            // The committed letter videos are what the family's file store holds.
            VideoSource = Path.Combine(ContentPaths.Root, "videos"),
        });
}
