using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The chase-camera distance and height that suit one car model.</summary>
public sealed class FOVSetter : Component
{
    public const float DefaultDistance = 6.3f;
    public const float DefaultHeight = 1.8f;

    public static FOVSetter? instance;

    public float distance = DefaultDistance;
    public float height = DefaultHeight;

    protected override void Awake() => instance = this;

    public void StartFOVChange() => StartCoroutine(SetFOV());

    public IEnumerator SetFOV()
    {
        yield return Wait.Seconds(0.5f);
        if (VehicleScene.For(Host).ActiveCamera is not { } chase) yield break;
        chase.TPSDistance = distance;
        chase.TPSHeight = height;
    }
}
