using LetterTrail.Engine;

namespace LetterTrail.Backend.Core;

/// <summary>Raises an auth state event to each subscriber in turn.</summary>
internal static class StateChangedFanOut
{
    public static void Raise(EventHandler? handlers, object sender)
    {
        if (handlers == null) return;
        foreach (EventHandler handler in handlers.GetInvocationList())
        {
            // A throwing subscriber must not keep the others from hearing about the change.
            try { handler(sender, EventArgs.Empty); }
            catch (Exception ex) { Log.Exception(ex, "StateChanged handler failed"); }
        }
    }
}
