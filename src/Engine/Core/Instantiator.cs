/*
 * Copies an object tree in two passes: CopyTree creates the objects and components and records
 * each original with its copy in a map, then CopyFields fills the fields, using the map to
 * redirect references. The work happens in a staging scene; only after the copy has moved to its
 * parent or the creation scene does Lifecycle hear of it. Copied components and transforms need a
 * parameterless constructor, as they are made by Activator.
 */
using System.Collections;
using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>
/// Deep copy of an object tree. Fields are copied one by one; references into the copied tree point at the
/// copies; lists, arrays and events are copied with their elements remapped; everything else is shared.
/// Delegates and dictionaries are run-time state and start fresh.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Reflection results per type, read and written under a lock in Fields.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var rt = Runtime.Current;
        // Keyed by identity, so two objects that compare equal still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var staging = new Scene("__staging");
        GameObject copy;
        using (rt.Scenes.BuildInto(staging))
        {
            copy = CopyTree(original, null, map);
            // Runs after the whole tree exists, because a field may refer to an object created
            // later than its owner. GameObject pairs are skipped; CopyTree has already set their
            // name, tag, layer and flag.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
            NotifyCopied(copy.transform);
        }
        staging.RemoveRoot(copy);
        if (parent != null && parent.gameObject.IsAlive())
        {
            copy.transform.SetSceneRecursive(parent.gameObject.scene);
            // Taken from the original, as the copy is to stay where that one stands, and written
            // back only if the caller asked.
            var wp = original.transform.position;
            copy.transform.SetParentInternal(parent, true);
            if (worldPositionStays) copy.transform.position = wp;
        }
        else
        {
            var scene = rt.Scenes.CreationScene;
            copy.transform.SetSceneRecursive(scene);
            scene.AddRoot(copy);
        }
        // The only activation report for the copy, made once fields, scene and parent are in
        // place.
        if (copy.IsLive) Lifecycle.ActivationChanged(copy, true);
        return copy;
    }

    // Derived state (computed rectangles, world matrices) is rebuilt from the copied fields, parents first.
    private static void NotifyCopied(Transform t)
    {
        t.NotifyCopied();
        for (int i = 0; i < t.childCount; i++) NotifyCopied(t.GetChild(i));
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var go = new GameObject(src.Name, t, parent) { tag = src.tag, layer = src.layer };
        go.SetActiveSilently(src.activeSelf);
        map[src] = go;
        map[src.transform] = t;
        foreach (var c in src.Components)
        {
            // The transform was already added by the constructor. Destroyed components get no map
            // entry, so a reference to one keeps pointing at the original.
            if (c is Transform || c.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            go.AddComponentSilently(cc);
            map[c] = cc;
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            var child = src.transform.GetChild(i).gameObject;
            if (!child.Destroyed) CopyTree(child, t, map);
        }
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        object? Remap(object? v) => RemapValue(v, map);
        foreach (var f in Fields(src.GetType()))
        {
            var value = f.GetValue(src);
            // Null is written too, replacing whatever the copy's constructor put there.
            if (value == null) { f.SetValue(dst, null); continue; }
            var ft = value.GetType();
            // A struct is copied whole, so references inside it are not remapped.
            if (ft.IsValueType || value is string) { f.SetValue(dst, value); continue; }
            // Skipped fields keep what the copy's own constructor created, such as a new empty
            // set.
            if (value is Delegate || value is IDictionary || IsSetLike(ft)) continue;
            f.SetValue(dst, Remap(value));
        }
    }

    private static bool IsSetLike(Type t)
        => t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(HashSet<>) || t.GetGenericTypeDefinition() == typeof(Queue<>) || t.GetGenericTypeDefinition() == typeof(Stack<>));

    private static object? RemapValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            // Objects outside the copied tree are not in the map and stay shared.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            // Remapping goes through this method again, so events, arrays and lists may be nested.
            // An array of two children and one outside object becomes a new array of two copies
            // and that same object.
            case ICopyWithRemap c: return c.CopyWithRemap(x => RemapValue(x, map));
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(RemapValue(arr.GetValue(i), map), i);
                return copy;
            }
            // Only List<> itself is rebuilt; a class derived from it falls to the default case and
            // is shared.
            case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(RemapValue(e, map));
                return copy;
            }
            default: return v;
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Goes up class by class because GetFields on a derived type leaves out private fields
            // of its bases. Stopping at EngineObject keeps the name and the destroyed flags from
            // being copied.
            for (var k = t; k != null && k != typeof(EngineObject); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<NoCopyAttribute>() == null && !f.IsLiteral) list.Add(f);
            var arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }

    /// <summary>The copy of a component of the original tree inside a copied tree (same path, same index).</summary>
    public static Component FindCounterpart(Component original, GameObject originalRoot, GameObject copyRoot)
    {
        var path = new Stack<int>();
        // Indexes are pushed from the component up and popped from the root down. For child 0 of
        // the root's child 2, it pushes 0 then 2 and descends through 2, then 0. If the component
        // sits on the root, the path is empty.
        for (var t = original.transform; t != originalRoot.transform; t = t.parent!) path.Push(t.GetSiblingIndex());
        var cur = copyRoot.transform;
        while (path.Count > 0) cur = cur.GetChild(path.Pop());
        int idx = original.gameObject.Components.ToList().IndexOf(original);
        return cur.gameObject.Components[idx];
    }
}
