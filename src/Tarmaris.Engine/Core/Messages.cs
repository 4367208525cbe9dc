using System.Collections.Concurrent;
using System.Reflection;

namespace Tarmaris.Engine;

/// <summary>Calls methods on an object's components by name (scene bindings, remote calls, SendMessage).</summary>
public sealed class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();
    private readonly GameHost _host;

    internal Messages(GameHost host) { _host = host; }

    /// <summary>The methods of that name a type has (public or not, declared on it or a base).</summary>
    public static MethodInfo[] Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition)
            .ToArray());

    /// <summary>Calls the named method with matching arguments on every component of the object; returns how many ran.</summary>
    public int Send(GameObject go, string method, object? argument, bool includeInactive) =>
        SendArgs(go, method, argument is null ? Array.Empty<object?>() : new[] { argument }, includeInactive);

    public int SendArgs(GameObject go, string method, object?[] args, bool includeInactive)
    {
        if (!GameObject.Exists(go)) return 0;
        if (!includeInactive && !go.ActiveInHierarchy) return 0;
        using var scope = _host.Enter();
        var ran = 0;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Match(Find(c.GetType(), method), args);
            if (m is null) continue;
            ran++;
            try { m.Invoke(c, Coerce(m, args)); }
            catch (TargetInvocationException ex)
            {
                var inner = ex.InnerException ?? ex;
                _host.Log.Error($"{method} of {c} failed: {inner.GetType().Name}: {inner.Message}");
            }
        }
        return ran;
    }

    /// <summary>The overload whose parameters accept the arguments (numbers widen, null fits references).</summary>
    public static MethodInfo? Match(MethodInfo[] candidates, object?[] args)
    {
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var ok = true;
            for (var i = 0; i < ps.Length && ok; i++) ok = Accepts(ps[i].ParameterType, args[i]);
            if (ok) return m;
        }
        return null;
    }

    private static bool Accepts(Type p, object? a)
    {
        if (a is null) return !p.IsValueType || Nullable.GetUnderlyingType(p) is not null;
        if (p.IsInstanceOfType(a)) return true;
        if (p == typeof(float) && a is int or double) return true;
        if (p == typeof(double) && a is int or float) return true;
        if (p == typeof(long) && a is int) return true;
        return false;
    }

    /// <summary>Converts arguments to the method's parameter types (an int for a float parameter, ...).</summary>
    public static object?[] CoerceArgs(MethodInfo m, object?[] args) => Coerce(m, args);

    private static object?[] Coerce(MethodInfo m, object?[] args)
    {
        var ps = m.GetParameters();
        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var p = ps[i].ParameterType;
            result[i] = a is not null && !p.IsInstanceOfType(a) ? Convert.ChangeType(a, p, System.Globalization.CultureInfo.InvariantCulture) : a;
        }
        return result;
    }
}
