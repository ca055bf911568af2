namespace LetterTrail.Engine.UI;

/// <summary>Scene-builder bindings of handlers that take one constant argument.</summary>
public static class EventBinding
{
    /// <summary>A persistent listener calling target's handler with a fixed int (a button wired to Handler(3)).</summary>
    public static void AddPersistentListener<T>(this EngineEvent e, T target, Action<T, int> call, int argument) where T : EngineObject
        => e.AddPersistentListener(target, t => call(t, argument));
}
