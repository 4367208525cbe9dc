using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.OnFoot;

/// <summary>Builds a plain on-foot character and its camera rig for scenes that have none of their own.</summary>
public static class CharacterFactory
{
    /// <summary>Draws a figure in <paramref name="shirt"/> into <paramref name="root"/> (feet at its origin) and gives it a motor.</summary>
    public static CharacterMotor BuildCharacter(GameObject root, Color shirt, Action<CharacterMotor>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var model = root.CreateChild("Model");
        var skin = new Color(0.86f, 0.68f, 0.54f);
        Parts.Add(model, "Legs", Mesh.Box(new Vector3(0.42f, 0.85f, 0.26f)), new Color(0.16f, 0.2f, 0.32f), new Vector3(0f, 0.43f, 0f));
        Parts.Add(model, "Torso", Mesh.Box(new Vector3(0.5f, 0.62f, 0.3f)), shirt, new Vector3(0f, 1.16f, 0f));
        Parts.Add(model, "Head", Mesh.Sphere(0.16f), skin, new Vector3(0f, 1.64f, 0f));
        foreach (var x in new[] { -0.32f, 0.32f })
            Parts.Add(model, "Arm", Mesh.Box(new Vector3(0.13f, 0.6f, 0.16f)), shirt, new Vector3(x, 1.14f, 0f));
        return root.AddComponent<CharacterMotor>(m => configure?.Invoke(m));
    }

    /// <summary>A camera object with the follow rig, following <paramref name="target"/> when given.</summary>
    public static CharacterCamera BuildCamera(GameHost host, Transform? target = null, string tag = "CharacterCam")
    {
        ArgumentNullException.ThrowIfNull(host);
        var go = host.CreateObject("Character Camera");
        go.Tag = tag;
        go.AddComponent<Camera>(c => c.FieldOfView = 62f);
        var rig = go.AddComponent<CharacterCamera>();
        if (target is not null) rig.Follow(target);
        return rig;
    }
}
