/*
 * Maps scene names to builder delegates and carries out the loads requested by name. The static
 * SceneManager holds the builders and passes requests to the SceneSystem of the current Runtime,
 * which queues them. Step works on the head of that queue, and once the load is ready and allowed,
 * Activate destroys the old scene's roots, runs the builder and switches on what it made. Roots
 * moved to the Persistent scene are outside that replacement. A builder is looked up at the
 * request and again at activation, so one registered in between is the one that runs.
 */
namespace LetterTrail.Engine;

/// <summary>Scene builders by name, immediate and asynchronous loads, the persistent scene.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers the code that builds a scene's objects (replacing an earlier builder of that name).</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (Builders) Builders[name] = builder;
    }

    public static bool IsRegistered(string name) { lock (Builders) return Builders.ContainsKey(name); }

    internal static Action<Scene>? Builder(string name) { lock (Builders) return Builders.TryGetValue(name, out var b) ? b : null; }

    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    /// <summary>Replaces the loaded scene at this frame's scene-load step.</summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.RequestLoad(name, immediate: true);

    /// <summary>Loads over frames; progress holds at 0.9 until activation is allowed. Null for an unknown name.</summary>
    public static AsyncOperation? LoadSceneAsync(string name) => Runtime.Current.Scenes.RequestLoad(name, immediate: false);
}

internal sealed class SceneSystem
{
    private readonly Queue<AsyncOperation> _loads = new();
    private readonly Scene _templates = new("__templates");
    private Scene? _buildTarget;

    public SceneSystem()
    {
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true, IsPersistent = true };
        Active = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public Scene TemplateStore => _templates;

    /// <summary>Where a new root object goes: a scene being built, the template store, or the active scene.</summary>
    public Scene CreationScene => _buildTarget ?? Active;

    /// <summary>
    /// Returns a guard that puts back the earlier target on disposal, so builds can nest if they
    /// are disposed in reverse order.
    /// </summary>
    internal IDisposable BuildInto(Scene s)
    {
        var previous = _buildTarget;
        _buildTarget = s;
        return new Restore(() => _buildTarget = previous);
    }

    private sealed class Restore(Action a) : IDisposable { public void Dispose() => a(); }

    public void MarkPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null || go.Destroyed) return;
        // The whole tree moves, starting from its root, even when a child or a component was
        // passed.
        var root = go.transform.root.gameObject;
        if (root.scene == Persistent) return;
        // The root has to leave the old scene's list, since Activate destroys whatever is listed
        // there.
        root.scene?.RemoveRoot(root);
        root.transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    public AsyncOperation? RequestLoad(string name, bool immediate)
    {
        if (SceneManager.Builder(name) == null)
        {
            Log.Error("Scene '{0}' couldn't be loaded because it has not been added to the build settings", name);
            return null;
        }
        var op = new AsyncOperation(name) { allowSceneActivation = true };
        // An immediate load still queues behind earlier ones; with zero frames left, the first
        // Step that finds it at the head can activate it.
        if (immediate) op.LoadFramesLeft = 0;
        _loads.Enqueue(op);
        return op;
    }

    /// <summary>The frame's scene-load step: advance the head load, activate it when ready and allowed.</summary>
    public void Step()
    {
        if (_loads.Count == 0) return;
        var op = _loads.Peek();
        if (op.LoadFramesLeft > 0)
        {
            op.LoadFramesLeft--;
            // From 2 frames left, the first step leaves 1 and gives 0.9 * (1 - 1/3) = 0.6, the
            // second leaves 0 and gives 0.9; the third can activate.
            op.progress = op.LoadFramesLeft == 0 ? 0.9f : 0.9f * (1f - op.LoadFramesLeft / 3f);
            return;
        }
        op.progress = 0.9f;
        // A held load stays at the head, so the loads behind it wait too.
        if (!op.allowSceneActivation) return;
        _loads.Dequeue();
        Activate(op.SceneName);
        // Completion comes last, so handlers already see the new scene as Active.
        op.Complete();
    }

    /// <summary>Builds and activates a scene now, replacing the active one.</summary>
    public Scene Activate(string name)
    {
        var old = Active;
        foreach (var root in old.GetRootGameObjects().ToArray()) Lifecycle.DestroyObject(root);
        old.IsLoaded = false;
        var scene = new Scene(name);
        Active = scene;
        var builder = SceneManager.Builder(name);
        using (BuildInto(scene))
        {
            // A builder that throws is logged; the roots it had added stay, and the scene still
            // counts as loaded.
            try { builder?.Invoke(scene); }
            catch (Exception ex) { Log.Exception(ex, "building scene '" + name + "' failed"); }
        }
        scene.IsLoaded = true;
        // Objects are switched on only after the whole scene is built. The copy leaves out roots
        // added during this pass.
        foreach (var root in scene.GetRootGameObjects().ToArray())
            if (root.IsLive) Lifecycle.ActivationChanged(root, true);
        return scene;
    }

    public IEnumerable<Scene> Loaded { get { yield return Active; yield return Persistent; } }

    /// <summary>
    /// Searches the active scene before the persistent one, each in root order, and gives null if
    /// neither has a match.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive) where T : Component
    {
        foreach (var s in Loaded)
            foreach (var root in s.GetRootGameObjects())
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var s in Loaded)
            foreach (var root in s.GetRootGameObjects())
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public void DestroyAll()
    {
        foreach (var s in new[] { Active, Persistent })
            foreach (var root in s.GetRootGameObjects().ToArray()) Lifecycle.DestroyObject(root);
    }
}
