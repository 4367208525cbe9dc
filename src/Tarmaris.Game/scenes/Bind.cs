using System.Reflection;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>
/// Binds a UI control to an operation of a component by method name, as the scene data names it. The method is
/// resolved when the scene is built: a misspelt name throws there, with the scene, object and method names.
/// </summary>
public static class Bind
{
    /// <summary>One binding as the scene made it: the control, the target component and its operation.</summary>
    public sealed record Binding(Component Control, Component Target, MethodInfo Method);

    /// <summary>Every binding made on <paramref name="host"/> so far (a scene check reads which operations have a control).</summary>
    public static IReadOnlyList<Binding> Made(GameHost host) => host.Services.GetOrAdd(static _ => new Bindings());

    public static void Click(Button button, Component target, string method, params object?[] args)
    {
        var call = Resolve(button, target, method, args);
        button.OnClick.AddListener(() => call.Invoke(target, args.Length == 0 ? null : Messages.CoerceArgs(call, args)), target);
        Record(button, target, call);
    }

    /// <summary>Binds a value control (toggle, slider, input end-edit) to a method taking the new value.</summary>
    public static void Value<T>(UiEvent<T> evt, Component source, Component target, string method)
    {
        var call = Resolve(source, target, method, new object?[] { default(T) }, typeof(T));
        evt.AddListener(v => call.Invoke(target, new object?[] { v }), target);
        Record(source, target, call);
    }

    private static void Record(Component control, Component target, MethodInfo call)
    {
        var made = (Bindings)Made(control.Host);
        // Scenes come and go: the bindings of the ones left are dropped now and then.
        if (made.Count % 512 == 511) made.RemoveAll(b => !Component.Exists(b.Control));
        made.Add(new Binding(control, target, call));
    }

    private static MethodInfo Resolve(Component control, Component target, string method, object?[] args, Type? valueType = null)
    {
        var candidates = Messages.Find(target.GetType(), method);
        MethodInfo? m = valueType is null
            ? Messages.Match(candidates, args)
            : candidates.FirstOrDefault(c => c.GetParameters() is { Length: 1 } p && p[0].ParameterType.IsAssignableFrom(valueType));
        if (m is null)
        {
            var scene = control.GameObject.Scene.Name;
            throw new InvalidOperationException(
                $"Scene '{scene}': '{control.GameObject.Name}' is bound to {target.GetType().Name}.{method}" +
                $"({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) on '{target.GameObject.Name}', which does not exist.");
        }
        return m;
    }

    /// <summary>The host's bindings (a type of its own, so no other list is taken for it).</summary>
    private sealed class Bindings : List<Binding>;
}
