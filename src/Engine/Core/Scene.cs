/*
 * Keeps the ordered root objects of a scene, and the state of one scene load. SceneSystem drives
 * both: it advances LoadFramesLeft and progress step by step, builds the scene once activation is
 * allowed, then calls Complete.
 */
namespace LetterTrail.Engine;

public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string name { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsPersistent { get; init; }

    internal Scene(string name) { this.name = name; }

    /// <summary>
    /// Hands out the live list, not a copy, so a caller that adds or removes roots while iterating
    /// must copy it first.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;
    public int rootCount => _roots.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removing first makes the clamp use the shortened list: with three roots, index 5 becomes
        // 2, which is the end.
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load; activation waits while it is not allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal int LoadFramesLeft = 2;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "scene load completion failed"); }
    }
}
