using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Find-or-create base of the overlay components: the cached live instance, else the first active T in the
/// loaded scenes, else a new object named after T. Once an instance is destroyed or the application quits,
/// <see cref="Instance"/> stays empty for the rest of the run.
/// </summary>
public abstract class QX_Singleton<T> : Behaviour where T : QX_Singleton<T>, new()
{
    private static T? _instance;
    private static bool applicationIsQuitting;
    // Statics outlive a world; a new runtime (a new run, or the next test) starts with a clean state.
    private static Runtime? _run;

    public static T? Instance
    {
        get
        {
            SyncWithRun();
            if (applicationIsQuitting) return null;
            if (!_instance.Alive()) _instance = FindFirstObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
                go.Name = typeof(T).Name;
            }
            return _instance;
        }
    }

    public static bool HasInstance
    {
        get
        {
            SyncWithRun();
            return _instance.Alive();
        }
    }

    public static bool IsDestroyed => !HasInstance;

    private static void SyncWithRun()
    {
        var current = Runtime.Current;
        if (ReferenceEquals(_run, current)) return;
        _run = current;
        _instance = null;
        applicationIsQuitting = false;
    }

    protected override void OnDestroy() => MarkQuitting();

    protected override void OnApplicationQuit() => MarkQuitting();

    private static void MarkQuitting()
    {
        SyncWithRun();
        _instance = null;
        applicationIsQuitting = true;
    }
}
