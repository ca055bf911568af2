/*
 * Delivers a named message by reflection to the behaviours of one object. Send asks Methods for
 * each behaviour's candidates, cached by type and name, and invokes the first that fits the
 * argument, so each behaviour runs at most one method.
 */
using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>Calls a public method by name on an object's behaviours (animation events, messages).</summary>
public static class Messaging
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>True when at least one receiver ran; a missing receiver is logged as a warning.</summary>
    public static bool Send(GameObject go, string methodName, object? argument, bool warnIfMissing = true)
    {
        bool any = false;
        // Loops over a copy, as a receiver may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || c.Destroyed) continue;
            foreach (var m in Methods(c.GetType(), methodName))
            {
                var ps = m.GetParameters();
                object?[]? args = ps.Length switch
                {
                    0 => null,
                    1 when argument == null || ps[0].ParameterType.IsInstanceOfType(argument) => new[] { argument },
                    _ => null,
                };
                // With Hit(int) and Hit(), the argument 3 goes to Hit(int), while "x" does not fit
                // it and Hit() runs without the argument.
                if (ps.Length == 1 && args == null) continue;
                any = true;
                // Reflection wraps what the receiver threw, so the inner exception is logged; a
                // receiver that throws still counts as found.
                try { m.Invoke(b, args); }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, methodName + " failed"); }
                break;
            }
        }
        if (!any && warnIfMissing) Log.Warning("'{0}' has no receiver for the message '{1}'", go.Name, methodName);
        return any;
    }

    private static MethodInfo[] Methods(Type t, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((t, name), out var ms))
            {
                // One-parameter methods sort first, so the argument is preferred over being
                // dropped. Empty results are cached too.
                ms = t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.Name == name && m.GetParameters().Length <= 1)
                    .OrderBy(m => m.GetParameters().Length == 1 ? 0 : 1).ToArray();
                Cache[(t, name)] = ms;
            }
            return ms;
        }
    }
}
