/*
 * Finds marked methods by name on each target's runtime type and calls those that accept the
 * arguments. Invoke takes candidates from a static cache that Find fills on first use. TryConvert
 * then fits the arguments to each candidate, so several overloads may run for one call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Smashyard.Net.Client;

/// <summary>
/// Runs a received remote call on the objects that make up the target: every method of that name marked
/// <see cref="RemoteCallAttribute"/> whose parameters fit the arguments. Nothing else can be reached by name.
/// </summary>
public static class RemoteCallDispatcher
{
    /// <summary>
    /// A name without marked methods is cached as an empty array.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>How many methods ran.</summary>
    public static int Invoke(IEnumerable<object> targets, string method, object?[] args, Action<string>? log = null)
    {
        int ran = 0;
        foreach (var target in targets)
        {
            foreach (var m in Methods.GetOrAdd((target.GetType(), method), Find))
            {
                if (!TryConvert(m.GetParameters(), args, out var call)) continue;
                try
                {
                    m.Invoke(target, call);
                    ran++;
                }
                catch (TargetInvocationException e)
                {
                    // Only exceptions thrown inside the called method arrive here; that method is
                    // not counted, and the loop goes on.
                    log?.Invoke($"remote call {PeerText.Escape(method)} on {target.GetType().Name} failed: {e.InnerException?.Message}");
                }
            }
        }
        return ran;
    }

    /// <summary>
    /// Reflection omits private methods declared in a base class, so those are not found.
    /// </summary>
    private static MethodInfo[] Find((Type Type, string Name) key) =>
        key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Name && m.IsDefined(typeof(RemoteCallAttribute), true)).ToArray();

    /// <summary>
    /// Counts must match exactly, optional parameters included. An int 3 fits a double as 3.0 but
    /// not a float.
    /// </summary>
    private static bool TryConvert(ParameterInfo[] ps, object?[] args, out object?[] call)
    {
        call = args;
        if (ps.Length != args.Length) return false;
        // A fresh array keeps args unchanged for the next candidate.
        var converted = new object?[args.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            var a = args[i];
            if (a is null) { if (t.IsValueType) return false; }
            else if (t.IsInstanceOfType(a)) { }
            else if (t == typeof(float) && a is double d) a = (float)d;
            else if (t == typeof(double) && a is float f) a = (double)f;
            else if (t == typeof(double) && a is int n) a = (double)n;
            else return false;
            converted[i] = a;
        }
        call = converted;
        return true;
    }
}
