using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

public static class OtherExtentions
{
    /// <summary>Shows or hides the object that holds the component.</summary>
    public static void SetActive(this Component obj, bool value) => obj.GameObject.SetActive(value);

    /// <summary>Sets the layer of the object and of its whole subtree, child by child.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) child.GameObject.SetLayerRecursively(layer);
    }
}
