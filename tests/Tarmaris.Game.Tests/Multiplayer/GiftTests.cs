/*
 * Tests sending gold from one player to another, with the gift window built by hand and the
 * requests going to a running backend. Panel makes the window, Press enters an amount and waits
 * for the outcome, and GoldOf asks the service for a balance. The rig's Http counts and holds
 * requests, which lets the tests tell a refusal made in the game from one made by the backend.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Tests.Backend;

namespace Tarmaris.Game.Tests.Multiplayer;

/// <summary>The gold gift against the real backend service, from a logged-in player's Garage.</summary>
public sealed class GiftTests : BackendTest
{
    private const string Route = "cloud/execute";

    public GiftTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// Only the result text and the amount field are wired up. The receiver stays unset, so each
    /// test assigns ReceiverIDLocal itself.
    /// </summary>
    private static PFSendMoney Panel(AccountRig rig)
    {
        var go = rig.Host.CreateObject("GiftWindow");
        var result = go.CreateChild("Result").AddComponent<Text>();
        var amount = go.CreateChild("Amount").AddComponent<InputField>();
        return go.AddComponent<PFSendMoney>(g => { g.ResultText = result; g.AmountInput = amount; });
    }

    /// <summary>
    /// Settling before returning lets the caller read the result text at once. A test that needs to
    /// look at the request while it is pending calls SendMoneyLogic itself.
    /// </summary>
    private static void Press(AccountRig rig, PFSendMoney gift, string amount)
    {
        gift.AmountInput!.Text = amount;
        gift.SendMoneyLogic();
        rig.Settle();
    }

    /// <summary>
    /// This reads the balance from the service through the player's own client, so it does not rely
    /// on a number kept by the sender's game.
    /// </summary>
    private async Task<int> GoldOf(BackendClient client) =>
        (await ServiceFixture.Call<InventoryResult>((ok, fail) => client.GetUserInventory(ok, fail))).VirtualCurrency["CS"];

    [Fact]
    public async Task Refused_gifts_send_nothing_and_say_why_with_the_balance_test_first()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var (_, receiver) = await Service.NewPlayerAsync("Receiver");
        var gift = Panel(rig);
        var balance = rig.Manager.goldAmount;
        Assert.True(balance > 0);

        // The marker shows that text which is not a number, and an empty field, leave the result
        // as it was instead of writing a message.
        gift.ResultText!.Value = "untouched";
        Press(rig, gift, "lots");
        Assert.Equal("untouched", gift.ResultText.Value);
        Press(rig, gift, "");
        Assert.Equal("untouched", gift.ResultText.Value);

        // The fifth row breaks two rules at once: with a balance of 500 it would offer 501 to the
        // sender's own id. Expecting NotEnoughMoney there fixes the order of the tests. For the
        // same reason the "10" row with the own id needs a balance of at least 10.
        var cases = new (string Amount, string? Receiver, string Text)[]
        {
            ("0", receiver, PFSendMoney.AmountNotPositive),
            ("-5", receiver, PFSendMoney.AmountNotPositive),
            ((balance + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), receiver, PFSendMoney.NotEnoughMoney),
            ("10", rig.Manager.ID, PFSendMoney.NotToYourself),
            ((balance + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Manager.ID, PFSendMoney.NotEnoughMoney),
            ("10", null, PFSendMoney.NoReceiver),
        };
        foreach (var (amount, to, text) in cases)
        {
            gift.ReceiverIDLocal = to;
            Press(rig, gift, amount);
            Assert.Equal(text, gift.ResultText.Value);
        }
        // No request was counted, so all of these refusals were decided in the game.
        Assert.Equal(0, rig.Http.Count(Route));
        Assert.Equal(balance, rig.Manager.goldAmount);
        gift.ClearResult();
        Assert.Equal("", gift.ResultText.Value);
    }

    [Fact]
    public async Task The_whole_balance_goes_once_to_the_receiver_and_the_result_waits_for_the_backend()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var (receiverClient, receiver) = await Service.NewPlayerAsync("Receiver");
        var before = await GoldOf(receiverClient);
        var gift = Panel(rig);
        var balance = rig.Manager.goldAmount;
        gift.ReceiverIDLocal = receiver;

        // The held request stays unanswered until Open is called, which leaves time to press again
        // and to read the waiting state.
        var held = rig.Http.Hold(Route);
        gift.AmountInput!.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gift.SendMoneyLogic();
        // The second call comes while the first is unanswered and must not produce another
        // request; the count of 1 is checked both before and after the answer.
        gift.SendMoneyLogic();
        rig.Pump(() => rig.Http.InFlight >= 1 && rig.Http.Count(Route) == 1, "the gift request");
        Assert.Equal(PFSendMoney.Sending, gift.ResultText!.Value);
        Assert.True(gift.IsSending);
        held.Open();
        rig.Settle();

        Assert.Equal(PFSendMoney.MoneySent, gift.ResultText.Value);
        Assert.Equal(1, rig.Http.Count(Route));
        // Sending exactly the whole balance is allowed and leaves zero; one more would be refused,
        // as the refusal cases show.
        Assert.Equal(0, rig.Manager.goldAmount);
        Assert.Equal(before + balance, await GoldOf(receiverClient));
        // The client must not also subtract the gold through its own request, as the one gift call
        // already changes both balances.
        Assert.Equal(0, rig.Http.Count("economy/subtract-currency"));
    }

    [Fact]
    public void A_gift_the_backend_refuses_is_queued_as_a_banner_and_changes_no_balance()
    {
        var banners = new List<string>();
        using var rig = new AccountRig(Service).LoggedIn();
        // Banners are caught in a list here, so the test can check that exactly one was queued and
        // that it carries the same text as the window.
        Game.Backend.BackendSeams.Of(rig.Host).QueueBanner = banners.Add;
        var gift = Panel(rig);
        var balance = rig.Manager.goldAmount;
        // An unknown but non-empty id passes the checks in the game, so the refusal has to come
        // from the backend.
        gift.ReceiverIDLocal = "NO-SUCH-PLAYER";
        Press(rig, gift, "10");
        Assert.Equal("There is no player with the id 'NO-SUCH-PLAYER'", gift.ResultText!.Value);
        Assert.True(rig.Host.Log.Contains("ExecuteCloudFunction SendMoney failed: " + gift.ResultText.Value));
        Assert.Equal([gift.ResultText.Value], banners);
        Assert.False(gift.IsSending);
        // The balance is fetched again so that the comparison uses the service's figure and not
        // just an unchanged local one.
        rig.Manager.GetVirtualCurrencies();
        rig.Settle();
        Assert.Equal(balance, rig.Manager.goldAmount);
    }
}
