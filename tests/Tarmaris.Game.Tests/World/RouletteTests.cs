/*
 * Tests the prize wheel's whole spin: the charge, the turn, the prize chosen from the piece's
 * label, the wallet refreshes and the button coming back. RouletteTests runs it on
 * FakeRouletteBackend, which records requests in order and can hold back the answer to the charge.
 * RouletteServiceTests runs the same wheel on the real client and service. Both build it with
 * WheelRig.Make and fix the winner with WheelRig.Only. A spin has to be stepped in order: press,
 * past the turn, then past Roulette.RefreshDelay before the button works again.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Game.World;
using Tarmaris.Packages.PrizeWheel;
using static Tarmaris.Game.Tests.World.WorldTestSupport;

namespace Tarmaris.Game.Tests.World;

/// <summary>The backend client as the wheel sees it: a spin balance, owned items, and a record of the requests.</summary>
internal sealed class FakeRouletteBackend : IRouletteBackend
{
    public bool IsReady { get; set; } = true;
    /// <summary>
    /// PaySpin does not lower this balance; a test that needs the new count sets it itself.
    /// </summary>
    public int Spins { get; set; } = 3;
    public HashSet<string> Owned { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>When false the subtraction's answer waits in <see cref="Pending"/> until the test gives it.</summary>
    public bool AnswerAtOnce = true;
    /// <summary>
    /// Chooses between the paid and failed callbacks, and is read only when AnswerAtOnce is true.
    /// </summary>
    public bool PayOk = true;
    /// <summary>
    /// Stays set after a test has answered it, so the same charge can be answered twice; the next
    /// held-back PaySpin replaces it.
    /// </summary>
    public (Action Paid, Action Failed)? Pending;

    public bool Owns(string itemId) => Owned.Contains(itemId);

    /// <summary>
    /// The request is recorded before any callback runs, so "PaySpin" stands ahead of whatever the
    /// wheel asks for in response.
    /// </summary>
    public void PaySpin(Action paid, Action failed)
    {
        Calls.Add("PaySpin");
        if (!AnswerAtOnce) Pending = (paid, failed);
        else if (PayOk) paid();
        else failed();
    }

    public void RewardGold(int amount) => Calls.Add($"Gold {amount}");
    public void RewardDiamond(int amount) => Calls.Add($"Diamond {amount}");
    /// <summary>
    /// Only records the request. Owned stays as it was, so a second car win in one test is again a
    /// first win.
    /// </summary>
    public void GrantItem(string itemId) => Calls.Add($"Item {itemId}");
    public void RefreshWallet() => Calls.Add("Wallet");
}

/// <summary>
/// Holds one wired wheel with its window and texts, so that tests can drive the button and read the
/// results without a scene.
/// </summary>
internal sealed class WheelRig
{
    public required GameHost Host;
    public required Roulette Wheel;
    public required PickerWheel Picker;
    public required Button SpinButton;
    public required Text SpinText, Chance, Result;
    public required RewardWindow Window;

    /// <summary>
    /// Seconds one turn takes. It is kept short, and ToTheEnd and the service tests derive their
    /// waiting time from it.
    /// </summary>
    public const float Turn = 1f;

    /// <summary>A wheel whose pieces are <paramref name="pieces"/>, on a canvas, with its window open.</summary>
    public static WheelRig Make(IRouletteBackend backend, WheelPiece[] pieces, GameHost? host = null)
    {
        host ??= NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Filled in by the build callback below, because the parts exist only there; the callback
        // has to run before BuildObject returns.
        WheelRig rig = null!;
        host.BuildObject("WheelWindow", canvas.Transform, g =>
        {
            g.AddComponent<RectTransform>();
            var picker = host.CreateObject("PickerWheel", g.Transform).AddComponent<PickerWheel>(w =>
            {
                w.SpinDuration = Turn;
                // A fixed seed makes each run repeat the same random choices.
                w.RandomSource = new SeededWheelRandom(5);
                w.SetPieces(pieces);
            });
            var buttonGo = host.CreateObject("SpinButton", g.Transform);
            var button = buttonGo.AddComponent<Button>();
            var spinText = host.CreateObject("SpinText", buttonGo.Transform).AddComponent<Text>(t => t.Value = "Spin");
            var chance = host.CreateObject("Chance", g.Transform).AddComponent<Text>();
            var result = host.CreateObject("Result", g.Transform).AddComponent<Text>();
            var roulette = host.CreateObject("Roulette").AddComponent<Roulette>(r =>
            {
                r.backend = backend;
                r.pickerWheel = picker;
                r.uiSpinButton = button;
                r.uiSpinButtonText = spinText;
                r.uiChanceText = chance;
                r.rewardNotification = result;
            });
            // Linking the wheel here is what makes Close have no effect while it turns.
            var window = host.CreateObject("WindowSwitch").AddComponent<RewardWindow>(w => { w.window = g; w.holdWhileTurning = roulette; });
            rig = new WheelRig
            {
                Host = host, Wheel = roulette, Picker = picker, SpinButton = button, SpinText = spinText,
                Chance = chance, Result = result, Window = window,
            };
        });
        // One frame is stepped so that tests find the button and the count already set from the
        // backend's balance.
        host.Step(1f / 60f);
        return rig;
    }

    /// <summary>Pieces where only <paramref name="winner"/> can be picked.</summary>
    public static WheelPiece[] Only(WheelPiece winner) => new[] { winner, new WheelPiece("Gold", 1, 0), new WheelPiece("Diamond", 1, 0) };

    /// <summary>
    /// Fails at once when the button is off, so a test cannot go on with a spin that never began.
    /// </summary>
    public void Press() => Assert.True(SpinButton.Click());

    /// <summary>
    /// Goes 0.1 s past the turn, which is well short of the refresh delay, so the prize text and
    /// the disabled button can still be checked.
    /// </summary>
    public void ToTheEnd() => Host.StepSeconds(Turn + 0.1f);
}

public class RouletteTests
{
    [Fact]
    public void With_no_spins_left_the_button_is_off_reads_spin_and_the_count_shows_zero()
    {
        var rig = WheelRig.Make(new FakeRouletteBackend { Spins = 0 }, WheelRig.Only(new WheelPiece("100 Gold", 100, 1)));
        Assert.False(rig.SpinButton.Interactable);
        Assert.Equal(("Spin", "0"), (rig.SpinText.Value, rig.Chance.Value));
        Assert.False(rig.SpinButton.Click());
        Assert.Same(rig.Wheel, Roulette.instance);
        // The wheel is also reachable through the host's backend seams, which is how wallet code
        // can update its count.
        Assert.Same(rig.Wheel, BackendSeams.Of(rig.Host).PrizeWheel);
    }

    [Fact]
    public void A_spin_pays_one_spin_turns_then_pays_its_piece_refreshes_the_wallet_and_the_button_2_2_s_later()
    {
        var backend = new FakeRouletteBackend { Spins = 2 };
        var rig = WheelRig.Make(backend, WheelRig.Only(new WheelPiece("2500 Gold", 2500, 1)));
        Assert.True(rig.SpinButton.Interactable);
        Assert.Equal("2", rig.Chance.Value);

        rig.Press();
        Assert.Equal(new[] { "PaySpin" }, backend.Calls);
        Assert.True(rig.Host.Log.Contains("Spin started"));
        Assert.Equal("Spinning", rig.SpinText.Value);
        Assert.False(rig.SpinButton.Interactable);
        // The count still shows the spins before this one; a wallet answer mid-spin updates it, not the button.
        Assert.Equal("2", rig.Chance.Value);
        // Plays a wallet answer arriving mid-spin: the balance drops to 1 and the count is set
        // through the seam. The count must follow, but the button must stay off or a second spin
        // could start during the first.
        backend.Spins = 1;
        IPrizeWheel seam = rig.Wheel;
        seam.tries = 1;
        seam.InteractableSpin();
        Assert.Equal("1", rig.Chance.Value);
        Assert.False(rig.SpinButton.Interactable);
        Assert.True(rig.Window.IsOpen);
        rig.Window.Close();
        Assert.True(rig.Window.IsOpen);

        rig.ToTheEnd();
        Assert.Equal(new[] { "PaySpin", "Gold 2500", "Wallet" }, backend.Calls);
        Assert.True(rig.Host.Log.Contains("Spin end: Label:2500 Gold, Amount:2500"));
        Assert.Equal("You Won 2500 Golds", rig.Result.Value);
        Assert.Equal("Spin", rig.SpinText.Value);
        // The wheel has stopped and paid, yet the button waits for the refresh delay to pass.
        Assert.False(rig.SpinButton.Interactable);

        rig.Host.StepSeconds(Roulette.RefreshDelay + 0.1f);
        Assert.True(rig.SpinButton.Interactable);
        Assert.Equal(0f, rig.Result.Color.A, 3);
        // The second "Wallet" comes from the delayed refresh, and the first was sent together with
        // the prize.
        Assert.Equal(new[] { "PaySpin", "Gold 2500", "Wallet", "Wallet" }, backend.Calls);
        rig.Window.Close();
        Assert.False(rig.Window.IsOpen);
    }

    /// <summary>
    /// The label is searched for Gold, then Diamond, then Car, and the first hit wins, so "Car
    /// Gold" with 70 pays 70 gold and no car. Case counts: "gold" wins nothing. A car piece ignores
    /// its amount and grants Agera, or 500 diamonds when that is already owned.
    /// </summary>
    [Theory]
    [InlineData("500 Gold", 500, false, "Gold 500", "You Won 500 Golds")]
    [InlineData("Gold Diamond", 40, false, "Gold 40", "You Won 40 Golds")]
    [InlineData("Car Gold", 70, false, "Gold 70", "You Won 70 Golds")]
    [InlineData("25 Diamond", 25, false, "Diamond 25", "You Won 25 Diamonds")]
    [InlineData("Car", 0, false, "Item Agera", "OMG, You Won The Jackpot! Congrats")]
    [InlineData("Car", 0, true, "Diamond 500", "You Already Won The Jackpot, Here is 500 Diamonds instead")]
    [InlineData("gold", 5, false, null, "")]
    [InlineData("Try again", 0, false, null, "")]
    public void The_label_decides_the_prize_in_the_order_gold_diamond_car(string label, int amount, bool ownsAgera, string? request, string text)
    {
        var backend = new FakeRouletteBackend();
        if (ownsAgera) backend.Owned.Add("Agera");
        var rig = WheelRig.Make(backend, WheelRig.Only(new WheelPiece(label, amount, 1)));
        rig.Press();
        rig.ToTheEnd();
        var expected = new List<string> { "PaySpin" };
        if (request is not null) expected.Add(request);
        // This refresh follows the spin even when nothing was won, since the charge alone changes
        // the balance.
        expected.Add("Wallet");
        Assert.Equal(expected, backend.Calls);
        Assert.Equal(text, rig.Result.Value);
        rig.Host.StepSeconds(Roulette.RefreshDelay + 0.1f);
        Assert.True(rig.SpinButton.Interactable);
        // A prize is followed by one more wallet refresh; no prize, none.
        if (request is not null) expected.Add("Wallet");
        Assert.Equal(expected, backend.Calls);
    }

    [Fact]
    public void The_prize_waits_for_the_spins_payment_and_an_unpaid_spin_wins_nothing()
    {
        var backend = new FakeRouletteBackend { AnswerAtOnce = false };
        var rig = WheelRig.Make(backend, WheelRig.Only(new WheelPiece("Car", 0, 1)));

        rig.Press();
        // The wheel has stopped but the charge is unanswered, so neither a prize request nor a
        // text may appear yet.
        rig.ToTheEnd();
        Assert.Equal(new[] { "PaySpin" }, backend.Calls);
        Assert.Equal("", rig.Result.Value);
        var (paid, failed) = backend.Pending!.Value;
        // Only the first answer counts. The repeated paid and the late failed must not grant the
        // car again or take it back.
        paid();
        paid();
        failed();
        Assert.Equal(new[] { "PaySpin", "Item Agera", "Wallet" }, backend.Calls);
        Assert.Equal("OMG, You Won The Jackpot! Congrats", rig.Result.Value);

        // Refused before the wheel stops.
        rig.Host.StepSeconds(Roulette.RefreshDelay + 0.1f);
        // Drops the first spin's requests, its delayed wallet refresh included, so the next
        // comparison covers one spin.
        backend.Calls.Clear();
        rig.Press();
        backend.Pending!.Value.Failed();
        rig.ToTheEnd();
        Assert.Equal(new[] { "PaySpin", "Wallet" }, backend.Calls);
        Assert.Equal("", rig.Result.Value);

        // Refused after it stopped.
        backend.Calls.Clear();
        // Stepped after the list is cleared, so a delayed wallet refresh following the unpaid spin
        // would show up in the comparison below.
        rig.Host.StepSeconds(Roulette.RefreshDelay + 0.1f);
        rig.Press();
        rig.ToTheEnd();
        backend.Pending!.Value.Failed();
        // A paid answer that comes after the refusal must not bring the prize back.
        backend.Pending!.Value.Paid();
        Assert.Equal(new[] { "PaySpin", "Wallet" }, backend.Calls);
    }

    [Fact]
    public void Without_a_backend_client_the_wheel_does_not_spin()
    {
        // The click itself is accepted, but no charge is sent and the wheel stays still. The
        // button remains on, so the player can try again once the client is ready.
        var backend = new FakeRouletteBackend { IsReady = false };
        var rig = WheelRig.Make(backend, WheelRig.Only(new WheelPiece("Car", 0, 1)));
        rig.Press();
        Assert.False(rig.Picker.IsSpinning);
        Assert.Empty(backend.Calls);
        Assert.True(rig.SpinButton.Interactable);
    }
}

/// <summary>The wheel on the real backend client and the real service.</summary>
public class RouletteServiceTests : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Shared by the tests of this class through the class fixture, so each test makes its own
    /// account on it.
    /// </summary>
    private readonly ServiceFixture _service;

    public RouletteServiceTests(ServiceFixture service) { _service = service; }

    /// <summary>
    /// Builds the wheel on the account's host before logging in, so the login's wallet answer
    /// reaches it and sets the count.
    /// </summary>
    private (AccountRig Account, WheelRig Wheel) Make(WheelPiece winner)
    {
        NewHost();
        var account = new AccountRig(_service);
        var wheel = WheelRig.Make(new PlayfabRouletteBackend(account.Host.Log), WheelRig.Only(winner), account.Host);
        wheel.Wheel.backend = null; // the registered client, as in the Garage
        account.LoggedIn();
        return (account, wheel);
    }

    /// <summary>
    /// Runs one full spin. Settling after the press lets the service answer the charge, settling
    /// after the turn delivers the prize, and settling after the delay delivers the last wallet
    /// refresh.
    /// </summary>
    private static void Spin(AccountRig account, WheelRig wheel)
    {
        wheel.Press();
        account.Settle();
        account.Host.StepSeconds(WheelRig.Turn + 0.1f, 0.05f);
        account.Settle();
        account.Host.StepSeconds(Roulette.RefreshDelay + 0.1f, 0.05f);
        account.Settle();
    }

    [Fact]
    public void A_spin_costs_one_spin_and_pays_its_gold_through_the_cloud_function()
    {
        var (account, wheel) = Make(new WheelPiece("2000 Gold", 2000, 1));
        using var _ = account;
        var m = account.Manager;
        Assert.Equal("3", wheel.Chance.Value);
        // Read before the spin, so the check is on the gain of 2000 and does not depend on the
        // starting gold.
        var gold = m.goldAmount;

        Spin(account, wheel);
        Assert.Equal((2, gold + 2000), (m.rouletteAmount, m.goldAmount));
        Assert.Equal("2", wheel.Chance.Value);
        Assert.Equal("You Won 2000 Golds", wheel.Result.Value);
    }

    [Fact]
    public void A_spin_the_backend_refuses_to_charge_pays_nothing_even_when_the_count_is_stale()
    {
        // The car is the winner because ownership shows plainly whether a prize was granted.
        var (account, wheel) = Make(new WheelPiece("Car", 0, 1));
        using var _ = account;
        var m = account.Manager;
        // Spend the spins behind the wheel's back: its count still shows the last wallet answer.
        var spent = 0;
        for (var i = 0; i < 3; i++) account.Client.SubtractUserVirtualCurrency("PR", 1, _ => spent++, _ => { });
        account.Settle();
        // All three charges have to be confirmed first, or the wheel's own charge might still find
        // a spin to take.
        account.Pump(() => spent == 3, "the subtractions");
        // The stale 3 keeps the button on, so the press inside Spin works and the refusal has to
        // come from the service.
        Assert.Equal(3, wheel.Wheel.tries);

        Spin(account, wheel);
        // Fetches the owned cars again, so a car granted by mistake could not hide behind an old
        // list.
        account.Manager.GetCars();
        account.Settle();
        Assert.False(m.OwnsItem("Agera"));
        Assert.Equal(0, m.rouletteAmount);
        Assert.Equal("", wheel.Result.Value);
        Assert.True(account.ErrorShown);
    }
}
