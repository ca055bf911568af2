namespace LetterTrail.Engine;

/// <summary>Base of scene objects and components: a name and an explicit liveness test.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    internal bool Destroyed;
    internal bool DestroyRequested;

    /// <summary>False once the object has been destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsAlive() => !Destroyed;

    public override string ToString() => Name + " (" + GetType().Name + ")";

    /// <summary>Deferred destruction: the object goes at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current.RequestDestroy(obj);

    public static void Destroy(EngineObject? obj, float delaySeconds) => Runtime.Current.RequestDestroy(obj, delaySeconds);

    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyNow(obj);

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Instantiator.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiator.Instantiate(original.gameObject, parent, false);
        return (T)Instantiator.FindCounterpart(original, original.gameObject, copy);
    }

    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Current.Scenes.MarkPersistent(obj);

    /// <summary>First active object carrying T, over every loaded scene including the persistent one.</summary>
    public static T? FindFirstObjectOfType<T>() where T : Component => Runtime.Current.Scenes.FindFirst<T>(false);

    public static T? FindFirstObjectOfType<T>(bool includeInactive) where T : Component => Runtime.Current.Scenes.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Runtime.Current.Scenes.FindAll<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness: false for null and for destroyed objects.</summary>
    public static bool Alive(this EngineObject? obj) => obj is not null && obj.IsAlive();
}
