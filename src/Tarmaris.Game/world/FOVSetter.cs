using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The chase-camera distance and height that suit one car model.</summary>
public sealed class FOVSetter : Component
{
    public const float DefaultDistance = 6.3f;
    public const float DefaultHeight = 1.8f;

    public static FOVSetter? instance { get => CurrentHost.Get<FOVSetter>(); set => CurrentHost.Set(value); }

    public float distance = DefaultDistance;
    public float height = DefaultHeight;

    /// <summary>The size of car the defaults suit: 4.3 m long, 1.35 m from the road to the roof.</summary>
    public const float DefaultCarLength = 4.3f;
    public const float DefaultCarHeight = 1.35f;

    /// <summary>
    /// Distance and height that frame a car of this length and roof height as the defaults frame the usual car:
    /// a longer car is seen from further back, a taller one from higher up.
    /// </summary>
    public static (float Distance, float Height) For(float carLength, float roofHeight)
    {
        var distance = DefaultDistance + (Math.Clamp(carLength, 3f, 8f) - DefaultCarLength) * 1.2f;
        var height = DefaultHeight + (Math.Clamp(roofHeight, 1f, 3f) - DefaultCarHeight) * 0.9f;
        return (distance, height);
    }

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
