/*
 * Takes behaviours through awake, enable, disable and destroy, using flags kept on each behaviour
 * so a repeated change does not repeat its callback. Additions and activation go through Wake,
 * which registers the behaviour with the current Runtime before enabling it; Start is only queued
 * here and runs in the Runtime's frame. Destruction disables first, then sends the destroy
 * callbacks, and marks things destroyed last.
 */
namespace LetterTrail.Engine;

/// <summary>Creation, enable, disable and destroy callbacks, each isolated from the others.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// A throwing callback is logged and swallowed, so the caller carries on and the flags it set
    /// beforehand stay set.
    /// </summary>
    internal static void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        try { callback(b); }
        catch (Exception ex) { Log.Exception(ex, what + " of " + b.GetType().Name + " on '" + b.Name + "' failed"); }
    }

    /// <summary>A component added to a live object: creation, then enable.</summary>
    internal static void ComponentAdded(Component c)
    {
        if (c is Behaviour b) Wake(b);
    }

    private static void Wake(Behaviour b)
    {
        if (b.Destroyed) return;
        if (!b.Awoken)
        {
            // Set before the callback, so a nested Wake during Awake cannot run it again.
            b.Awoken = true;
            Runtime.Current.Register(b);
            Call(b, x => x.CallAwake(), "Awake");
        }
        // Awake may have disabled or destroyed the behaviour, so its state is read afresh.
        if (b.enabled && !b.Destroyed && b.gameObject.IsLive) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.EnabledNotified || b.Destroyed) return;
        b.EnabledNotified = true;
        Call(b, x => x.CallOnEnable(), "OnEnable");
        // StartQueued keeps a disable and re-enable before the queue runs from adding a second
        // entry.
        if (!b.Started && !b.StartQueued && !b.Destroyed)
        {
            b.StartQueued = true;
            Runtime.Current.QueueStart(b);
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.EnabledNotified) return;
        b.EnabledNotified = false;
        Call(b, x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>The object's live state flipped (activation, reparenting or scene load).</summary>
    internal static void ActivationChanged(GameObject go, bool live)
    {
        if (live) Activate(go);
        else Deactivate(go);
    }

    private static void Activate(GameObject go)
    {
        if (!go.IsLive) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.Destroyed)
            {
                Wake(b);
                // A callback may have switched the object off; going on would enable the rest of
                // an inactive branch.
                if (!go.IsLive) return;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) Activate(child);
        }
    }

    private static void Deactivate(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.Destroyed)
            {
                if (b.EnabledNotified) Disable(b);
                b.StopAllCoroutines();
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) Deactivate(child);
        }
    }

    /// <summary>Destroys a whole subtree now: disable, destroy callbacks, then the object is gone.</summary>
    internal static void DestroyObject(GameObject go)
    {
        if (go.Destroyed) return;
        // With a live parent A and live child B the order is OnDisable A, OnDisable B, OnDestroy
        // A, OnDestroy B; only then are both marked Destroyed.
        if (go.IsLive) Deactivate(go);
        SendDestroy(go);
        go.transform.DetachForDestroy();
        MarkDead(go);
    }

    /// <summary>
    /// Inactive children are visited too, but a behaviour that never had Awake gets no OnDestroy.
    /// </summary>
    private static void SendDestroy(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.Destroyed && b.Awoken)
            {
                b.StopAllCoroutines();
                Call(b, x => x.CallOnDestroy(), "OnDestroy");
            }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SendDestroy(t.GetChild(i).gameObject);
    }

    private static void MarkDead(GameObject go)
    {
        var rt = Runtime.Current;
        foreach (var c in go.Components)
        {
            c.Destroyed = true;
            // Unregister only clears a flag; the update lists are compacted at the end of the
            // frame, so loops over them keep their indices.
            if (c is Behaviour b) { b.StopAllCoroutines(); rt.Unregister(b); rt.Scheduler.CancelInvokes(b, null); }
        }
        go.Destroyed = true;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) MarkDead(t.GetChild(i).gameObject);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        // Destroying the Transform takes the whole object and its children with it.
        if (c is Transform) { DestroyObject(c.gameObject); return; }
        if (c is Behaviour b)
        {
            if (b.EnabledNotified) Disable(b);
            b.StopAllCoroutines();
            if (b.Awoken) Call(b, x => x.CallOnDestroy(), "OnDestroy");
            Runtime.Current.Unregister(b);
            Runtime.Current.Scheduler.CancelInvokes(b, null);
        }
        c.Destroyed = true;
        c.gameObject.RemoveComponent(c);
    }
}
