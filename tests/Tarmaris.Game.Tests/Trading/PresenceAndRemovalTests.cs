/*
 * Tests who may hide, show or remove a networked object, and that the result is the same on each
 * client. The traders share a room but run separate hosts, so a change made on one is checked on
 * the others after pumping until it arrives. Refused requests leave no visible trace, so those
 * cases wait for a log line before checking that nothing changed. Hide calls are buffered, which
 * is how a later joiner learns of them.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Trading;

public class PresenceAndRemovalTests : TradingTest
{
    public PresenceAndRemovalTests(RealtimeServiceFixture services) : base(services) { }

    [Fact]
    public void Hiding_and_showing_reach_every_client_and_later_joiners_and_only_the_owner_can_switch_a_character()
    {
        using var a = NewTrader("a");
        using var b = NewTrader("b");
        a.Join(Room);
        b.Join(Room, a);
        var character = a.Spawn(TradeTemplates.Character, Trader.Away);
        var pv = character.GetComponent<PV_Character>()!;
        var id = NetworkView.Get(character)!.ViewId;
        Trader.Pump(() => b.Copy(id) is not null, "the character", a, b);

        pv.HideCharacter();
        // The owner's own character changes at once, without pumping; the other clients follow
        // when the call arrives.
        Assert.False(character.ActiveSelf);
        Trader.Pump(() => !b.Copy(id)!.ActiveSelf, "the hide", a, b);

        using var late = NewTrader("late");
        late.Join(Room, a, b);
        // This player was not in the room when the hide was sent, so only the buffered call can
        // have hidden its copy.
        Trader.Pump(() => late.Copy(id) is { ActiveSelf: false }, "the replayed hide", a, b, late);

        pv.ShowCharacter();
        Assert.True(character.ActiveSelf);
        Trader.Pump(() => b.Copy(id)!.ActiveSelf && late.Copy(id)!.ActiveSelf, "the show", a, b, late);

        // Another player's hide of this character, or of another view through it, changes nothing anywhere.
        var copy = NetworkView.Get(b.Copy(id)!)!;
        // Sent straight through the view, past HideCharacter, so the receivers have to compare the
        // sender with the character's owner.
        copy.Rpc("RPC_HideCharacter", RpcTarget.AllBuffered, id);
        Trader.Pump(() => a.Host.Log.Contains($"hide for view {id} from player {b.Session.Client.LocalPlayer.ActorNumber} ignored"), "the forged hide", a, b, late);
        Assert.True(character.ActiveSelf && b.Copy(id)!.ActiveSelf && late.Copy(id)!.ActiveSelf);
    }

    [Fact]
    public void DestoryCar_removes_a_car_only_through_its_owners_request()
    {
        using var owner = NewTrader("owner");
        using var other = NewTrader("other");
        owner.Join(Room);
        other.Join(Room, owner);
        var car = owner.Spawn(TradeTemplates.Car, Trader.Away);
        var carId = NetworkView.Get(car)!.ViewId;
        var mine = owner.Spawn(TradeTemplates.Character, Trader.Away).GetComponent<PV_Character>()!;
        var theirs = other.Spawn(TradeTemplates.Character, Trader.Away).GetComponent<PV_Character>()!;
        Trader.Pump(() => other.Copy(carId) is not null, "the car", owner, other);

        // Before a car was spawned the HUD's destroy-car sends nothing.
        mine.DestroyCarMenuCharacter();

        // Neither a direct request nor the call from a player who does not own the car (and did not buy it) removes it.
        Assert.False(other.Session.Destroy(carId));
        // Set by hand, as if this character had spawned the car. The request is then sent, and it
        // is the owner's client that turns it down.
        theirs.carViewID = carId;
        theirs.DestroyCarMenuCharacter();
        Trader.Pump(() => owner.Host.Log.Contains($"DestoryCar for view {carId} from player {other.Session.Client.LocalPlayer.ActorNumber} ignored"),
            "the refused removal", owner, other);
        Assert.True(other.Host.Log.Contains($"Destroy of view {carId} refused"));
        Assert.NotNull(owner.Copy(carId));
        Assert.NotNull(other.Copy(carId));

        // The owner's own request removes it everywhere; a second press finds nothing and fails nowhere.
        mine.carViewID = carId;
        mine.DestroyCarMenuCharacter();
        Trader.Pump(() => owner.Copy(carId) is null && other.Copy(carId) is null, "the removal", owner, other);
        // carViewID still holds the removed car's id, so this request does go out, and the other
        // client logs that it has no such car.
        mine.DestroyCarMenuCharacter();
        Trader.Pump(() => other.Host.Log.Contains($"no car with view {carId}"), "the second removal", owner, other);
        Assert.Null(owner.Copy(carId));
    }
}
