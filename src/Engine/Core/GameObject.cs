/*
 * A node of the scene tree: it owns a list of components, one of them its transform, and its place
 * in the tree comes from that transform. Activity depends on the object's own flag, its ancestors
 * and its scene, and Lifecycle is told only when the combined result changes. The silent variants
 * skip that report, so Instantiator can build a tree first and announce it once. Lookups skip
 * destroyed components still in the list.
 */
namespace LetterTrail.Engine;

public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in order of adding, with the transform first, since the constructor adds it and
    /// AddComponent refuses another. Instantiator finds matching components by their index here.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    public Transform transform { get; private set; }
    public int layer { get; set; }
    public string tag { get => _tag; set => _tag = value ?? "Untagged"; }
    public Scene? scene { get; internal set; }

    /// <summary>Creates a root object in the scene objects are currently created in.</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    public GameObject(string name, Transform transform, Transform? parent = null)
    {
        Name = name;
        this.transform = transform;
        // Attached before parenting, because transform.gameObject throws until then.
        transform.Attach(this);
        _components.Add(transform);
        // A destroyed parent counts as none, and the object becomes a root of the creation scene.
        if (parent != null && parent.gameObject.IsAlive())
        {
            scene = parent.gameObject.scene;
            transform.SetParentInternal(parent, false);
        }
        else
        {
            var rt = Runtime.Current;
            scene = rt.Scenes.CreationScene;
            scene.AddRoot(this);
        }
    }

    public static GameObject Create(string name, Transform? parent = null) => new(name, new Transform(), parent);

    public static GameObject CreateWith<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
        => new(name, new TTransform(), parent);

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // Goes up the tree until an object is off or destroyed, or the root is passed. With A
            // over B over C and A switched off, C gives false though its own flag is true.
            if (!_activeSelf || Destroyed) return false;
            var p = transform.parent;
            return p == null || p.gameObject.activeInHierarchy;
        }
    }

    /// <summary>True when components of this object take part in the lifecycle (loaded scene, active in hierarchy).</summary>
    internal bool IsLive => activeInHierarchy && scene is { IsLoaded: true };

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (Destroyed || _activeSelf == value) return;
        // Read before and after the flag changes, because the flag alone does not decide. Under an
        // inactive parent both are false, so the switch is stored and nothing is reported.
        bool was = IsLive;
        _activeSelf = value;
        bool now = IsLive;
        if (was != now) Lifecycle.ActivationChanged(this, now);
    }

    /// <summary>
    /// For Instantiator, which sets the flag while the tree is unfinished and reports activation at
    /// the end.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        // On a destroyed object the component is returned unattached, so its gameObject property
        // throws.
        if (Destroyed) return c;
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        _components.Add(c);
        // On an object that is not live the component is only stored, with no lifecycle call here.
        if (IsLive) Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // With several matches the one added first wins. T may be an interface, as the constraint
        // is only class.
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>Fills a caller's list (cleared first), so per-frame lookups allocate nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components) if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>Self first, then descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since its descendants are
        // inactive too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, so results come parent first, then each child's
        // subtree in sibling order.
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, and activity is not checked on the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => _tag == t;

    /// <summary>Sends a message to every live behaviour of this object that has a public method of that name.</summary>
    public bool SendMessage(string methodName, object? argument = null) => Messaging.Send(this, methodName, argument);
}
