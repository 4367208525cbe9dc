using System.Reflection;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>
/// Binds a UI control to an operation of a component by method name, as the scene data names it. The method is
/// resolved when the scene is built: a misspelt name throws there, with the scene, object and method names.
/// </summary>
public static class Bind
{
    public static void Click(Button button, Component target, string method, params object?[] args)
    {
        var call = Resolve(button, target, method, args);
        button.OnClick.AddListener(() => call.Invoke(target, args.Length == 0 ? null : Messages.CoerceArgs(call, args)), target);
    }

    /// <summary>Binds a value control (toggle, slider, input end-edit) to a method taking the new value.</summary>
    public static void Value<T>(UiEvent<T> evt, Component source, Component target, string method)
    {
        var call = Resolve(source, target, method, new object?[] { default(T) }, typeof(T));
        evt.AddListener(v => call.Invoke(target, new object?[] { v }), target);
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
}
