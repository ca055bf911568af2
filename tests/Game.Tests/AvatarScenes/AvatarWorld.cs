/*
 * Starts a headless host on one avatar scene in a temporary data folder, so that each test has its
 * own settings. The constructor points DataPaths at the folder and stores the avatar before it
 * loads the scene, and Dispose clears the override and deletes the folder. Find, All and Named
 * then look objects up, inactive ones included.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Scenes;

namespace LetterTrail.Game.Tests.AvatarScenes;

/// <summary>One of the avatar scenes on the headless host, in a fresh data folder, optionally with a saved avatar.</summary>
public sealed class AvatarWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly string _folder;

    public AvatarWorld(string scene, SaveCustomizationModel? saved = null, string? savedText = null, float step = 1f / 60f)
    {
        _folder = Path.Combine(Path.GetTempPath(), "lt-avatar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataPaths.Override = _folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost { Step = step };
        // A model wins over savedText when both are given. Only null stores nothing; an empty text
        // is still written.
        if (saved != null) savedText = Json.Serialize(saved, indented: false);
        if (savedText != null) StoredSettings.SetString(CustomizationMediator._SaveString, savedText);
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(scene);
    }

    public T Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public List<T> All<T>() where T : Component => EngineObject.FindObjectsOfType<T>(true);

    public GameObject Named(string name)
        => All<Transform>().FirstOrDefault(t => t.Name == name)?.gameObject ?? throw new InvalidOperationException("no object " + name);

    public void Hold(KeyCode key, bool held) => Host.Runtime.InjectedInput.Enqueue(s => s.SetKey(key, held));

    public void Dispose()
    {
        // The host stops before the path override is cleared and its folder deleted.
        Host.Dispose();
        Logs.Dispose();
        DataPaths.Override = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    public static float Yaw(Transform t)
    {
        // Degrees from +Z towards +X, between -180 and 180: a forward of (1, 0, 0) gives 90.
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public static bool Close(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) <= tolerance;
}
