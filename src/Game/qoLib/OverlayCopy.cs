using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The visible part of an overlay: a copy of its template built into the current scene on demand.</summary>
public static class OverlayCopy
{
    /// <summary>The kept copy, built first when it is none or destroyed; none (logged by the loader) when the template is missing.</summary>
    public static GameObject? Ensure(ref GameObject? kept, string templatePath, string copyName)
    {
        if (kept.Alive()) return kept;
        var template = Templates.Load(templatePath);
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.Name = copyName;
        kept = copy;
        return copy;
    }

    /// <summary>The reference holder of a copy, or none with the content fault logged.</summary>
    public static TRef? Holder<TRef>(GameObject? copy, string templatePath) where TRef : Component
    {
        if (copy == null) return null;
        var holder = copy.GetComponent<TRef>();
        if (holder == null) Log.Error("Template '{0}' has no {1} on its root", templatePath, typeof(TRef).Name);
        return holder;
    }

    /// <summary>Runs a caller's callback so that its failure cannot stop the overlay's own next step.</summary>
    public static void RunGuarded(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, what + " failed"); }
    }
}
