/*
 * Links an engine object to the GameObject that carries it and forwards name, tag and component
 * lookups there. GameObject calls Attach while adding a component. Before that, gameObject and
 * whatever goes through it throw, while Name reads as empty and ignores writes.
 */
namespace LetterTrail.Engine;

/// <summary>Marks a field that Instantiate must not copy (caches, run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute { }

public abstract class Component : EngineObject
{
    /// <summary>
    /// Attach is the only writer. Instantiator attaches each copy to its own new object, so the
    /// field copy has to leave this one out.
    /// </summary>
    [NoCopy] private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool IsAttached => _gameObject != null;

    /// <summary>
    /// A component has no name of its own: renaming it renames the whole object.
    /// </summary>
    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject != null) _gameObject.Name = value; } }
    public string name { get => Name; set => Name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
}
