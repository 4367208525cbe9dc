/*
 * Provokes one refusal per theory row through PlayfabManager and compares the resulting text with
 * the row. The switch sets up the named situation on a freshly logged-in guest, and the shared
 * lines after it settle the requests and check panel, operation and wording. Situations that need
 * an earlier success settle it first, so that the last request is the one refused.
 */
using Tarmaris.Backend;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>
/// What the shared error panel says when the backend refuses, against the real service: the player's words, never
/// a currency code, an address or an operation name; the log keeps the operation in front of the same words.
/// </summary>
public class ErrorTextTests : BackendTest
{
    public ErrorTextTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// The situation strings must match the case labels below: an unmatched one sends nothing and
    /// fails at the ErrorShown check, which prints its name.
    /// </summary>
    [Theory]
    [InlineData("too few diamonds", "PurchaseItem", "Not enough diamonds: you have 50, this costs 1,000")]
    [InlineData("too little gold", "PurchaseItem", "Not enough gold: you have 5,000, this costs 80,000")]
    [InlineData("a car owned already", "PurchaseItem", "You already own the Rivera Hatch")]
    [InlineData("an unknown coupon", "RedeemCoupon", "The coupon code 'NOPE-123' is not valid")]
    [InlineData("the social promo twice", "ExecuteCloudFunction GrantCurrencyNew", "You have collected all the diamonds rewards can give")]
    [InlineData("a wrong password", "LoginWithEmailAddress", "Invalid e-mail address or password")]
    [InlineData("a short display name", "UpdateUserTitleDisplayName", "A display name is 3 to 25 characters, without control characters")]
    [InlineData("an unpaid wheel prize", "ExecuteCloudFunction RouletteRewardGoldNew", "Spin the wheel first: a prize is paid only for a spin")]
    [InlineData("no connection", "PurchaseItem", "No connection to the game server; check your connection and try again")]
    public void A_refusal_reads_in_the_players_words(string situation, string operation, string shown)
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        switch (situation)
        {
            case "too few diamonds": m.PurchaseItemPF("Adler_RS", Currency.Diamonds, 1000); break;
            case "too little gold": m.PurchaseItemPF("Brava_Sedan", Currency.Gold, 80_000); break;
            case "a car owned already":
                // Price 0 lets the first purchase through; it must be settled before the second,
                // which is then refused for ownership and not for money.
                m.PurchaseItemPF("Rivera_Hatch", Currency.Gold, 0);
                rig.Settle();
                m.PurchaseItemPF("Rivera_Hatch", Currency.Gold, 0);
                break;
            case "an unknown coupon":
                m.couponCode!.Text = "NOPE-123";
                m.UseCoupon();
                break;
            case "the social promo twice":
                m.GrantCurrency(PlayfabManager.SocialPromoReward, Currency.Diamonds);
                rig.Settle();
                m.GrantCurrency(PlayfabManager.SocialPromoReward, Currency.Diamonds);
                break;
            case "a wrong password":
                // A fresh random address belongs to no account, so the login cannot succeed.
                m.logEmail!.Text = "nobody-" + Guid.NewGuid().ToString("N") + "@example.com";
                m.logPassword!.Text = "not-the-password";
                m.LoginButton();
                break;
            case "a short display name":
                // Two characters, one below the minimum of three.
                m.nameInput!.Text = "ab";
                m.SubmitNameButton();
                break;
            case "an unpaid wheel prize":
                // No spin is paid for here, so the claims run into the refusal; settling inside
                // the loop has each one answered before the next is sent.
                for (int spin = 0; spin < 4; spin++)
                {
                    m.RouletteRewardGold(1000);
                    rig.Settle();
                }
                break;
            case "no connection":
                // The request fails at the HTTP layer, so the wording cannot come from a service
                // answer. The free purchase after it would otherwise succeed.
                rig.Http.RefuseNext(BackendRoutes.Purchase);
                m.PurchaseItemPF("menu_instagram", Currency.Gold, 0);
                break;
        }
        rig.Settle();
        Assert.True(rig.ErrorShown, situation);
        rig.AssertRefused(operation, shown);
        // The word boundaries catch a currency code only when it stands alone, while "http" and
        // "Exception" are caught anywhere in the text.
        Assert.DoesNotMatch(@"\b(CS|DM|TC|PR|RU)\b|http|Exception", rig.ErrorText);
    }
}
