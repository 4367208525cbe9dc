using Tarmaris.Engine;
using Tarmaris.Game.Content;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Builds a look-only copy of a template: the template is built under a hidden holder, where none of its
/// components wake, and only its renderers and its wheel rig are copied out. Whatever else the template
/// carries (bodies, colliders, network parts) never runs.
/// </summary>
public static class InertCopy
{
    public static GameObject? Create(GameHost host, string templatePath, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        var holder = host.CreateObject("Template Holder");
        holder.SetActive(false);
        try
        {
            var source = host.Templates.Instantiate(templatePath, holder.Transform);
            if (source is null) return null;
            var map = new Dictionary<Transform, Transform>();
            var copy = CopyTree(host, source.Transform, parent, map, root: true);
            if (source.GetComponent<CarModelRig>() is { } rig)
                copy.AddComponent<CarModelRig>(r =>
                {
                    r.WheelRadius = rig.WheelRadius;
                    r.Wheels.AddRange(rig.Wheels.Where(map.ContainsKey).Select(w => map[w]));
                });
            return copy;
        }
        finally
        {
            host.Destroy(holder);
        }
    }

    // The copy's root sits exactly at the parent's pose; the parts keep their places inside it.
    private static GameObject CopyTree(GameHost host, Transform from, Transform parent, Dictionary<Transform, Transform> map, bool root = false)
    {
        var go = host.CreateObject(from.GameObject.Name, parent);
        go.Tag = from.GameObject.Tag;
        go.Layer = from.GameObject.Layer;
        if (!root)
        {
            go.Transform.LocalPosition = from.LocalPosition;
            go.Transform.LocalRotation = from.LocalRotation;
        }
        go.Transform.LocalScale = from.LocalScale;
        map[from] = go.Transform;
        if (from.GameObject.GetComponent<MeshRenderer>() is { } r)
            go.AddComponent<MeshRenderer>(c => { c.Mesh = r.Mesh; c.Material = r.Material; c.CastShadows = r.CastShadows; });
        foreach (var child in from.Children)
            if (child.GameObject.ActiveSelf) CopyTree(host, child, go.Transform, map);
        return go;
    }
}
