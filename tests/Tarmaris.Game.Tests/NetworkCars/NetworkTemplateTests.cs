/*
 * Builds cars and the on-foot character from registered templates, checking the components each
 * car carries and that a car and a character beside it both receive trigger events. The nested
 * component, added to both roots, records whatever enters a trigger, and the extension at the end
 * supplies the name it stores.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Packages.OnFoot;

namespace Tarmaris.Game.Tests.NetworkCars;

public class NetworkTemplateTests
{
    private sealed class ContactLog : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnTriggerEnter(Collider other) => Seen.Add(other.GameObject.Transform.RootName());
    }

    [Fact]
    public void Every_network_car_can_be_offered_and_a_walker_at_it_is_seen_by_both()
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 2 });
        NetworkTemplates.Register(host.Templates);
        foreach (var car in CarCatalog.All)
        {
            var go = host.Templates.Instantiate("Cars/NewCars/1Prefabs/" + car.carName, new Vector3(0, 0, 0), Quaternion.Identity);
            Assert.NotNull(go);
            Assert.NotNull(go!.GetComponent<CarSale>());
            Assert.Equal(car.carName, go.GetComponent<MyCarCheck>()!.carNameOriginal);
            host.Destroy(go);
            // A frame passes after the destroy, so the old car can be cleared before the next one
            // is built at the same origin.
            host.Step(0.02f);
        }

        // A car and a walker standing at it: the car's solid box and the walker's trigger box meet.
        var parked = host.Templates.Instantiate("Cars/NewCars/1Prefabs/" + CarCatalog.Free.carName, Vector3.Zero, Quaternion.Identity)!;
        var walker = host.Templates.Instantiate(NetworkTemplates.CharacterPath, new Vector3(1.2f, 0, 0), Quaternion.Identity)!;
        Assert.True(walker.GetComponent<CharacterMotor>() is not null);
        Assert.All(walker.GetComponents<BoxCollider>(), b => Assert.True(b.IsTrigger));
        // Both logs go on before the first step, so an enter event raised in any of the ten frames
        // is recorded.
        var carSide = parked.AddComponent<ContactLog>();
        var walkerSide = walker.AddComponent<ContactLog>();
        host.StepFrames(10, 0.02f);
        Assert.NotEmpty(walkerSide.Seen);
        Assert.NotEmpty(carSide.Seen);
    }
}

internal static class TransformNames
{
    /// <summary>
    /// Climbs parents until none is left, so a hit on a nested collider is logged under its topmost
    /// object's name.
    /// </summary>
    public static string RootName(this Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.Name;
    }
}
