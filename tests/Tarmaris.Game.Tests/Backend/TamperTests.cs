/*
 * Checks that a wallet balance overwritten in memory is ignored, reported to the backend and
 * punished with a ban. EditInMemory writes past the manager's own setters by reflection, and the
 * tests then let frames and web answers run and read three places: the manager's findings, the
 * service's log and the error shown to the player. The cases cover an edit after login, an edit
 * before any login, and a lawful balance change that must leave no finding.
 */
using Tarmaris.Backend;
using System.Reflection;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Packages.AntiTamper;

namespace Tarmaris.Game.Tests.Backend;

public class TamperTests : BackendTest
{
    public TamperTests(ServiceFixture service) : base(service) { }

    // What a memory editor does to the number it found on screen: writes over it.
    private static void EditInMemory(PlayfabManager manager, string balance, int value)
    {
        // The write must land in the very object the manager holds, so this relies on ObscuredInt
        // being a reference type. With a struct, the cast would give a copy and the edit would be
        // lost.
        var kept = (ObscuredInt)typeof(PlayfabManager).GetField(balance, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(manager)!;
        typeof(ObscuredInt).GetField("_decoy", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(kept, value);
    }

    [Fact]
    public void An_edited_balance_is_ignored_reported_and_gets_the_account_banned_with_a_readable_refusal()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;

        EditInMemory(m, "_gold", 99_999_999);
        rig.Host.Step(1.1f);
        // The balance still reads 5000, not 99,999,999: the overwritten field is not where the
        // amount comes from.
        Assert.Equal(5000, m.goldAmount);
        Assert.Equal(new[] { "gold balance changed in memory" }, m.tamper.Findings);
        rig.Settle();
        Assert.Contains(Service.ServiceLog, l => l.Contains("banned: tampering detected: gold balance changed in memory", StringComparison.Ordinal));

        // The session ended with the ban; the next start's login is refused and says why.
        m = rig.Load(GameScenes.Garage);
        rig.Pump(() => rig.ErrorShown, "the refused login");
        rig.Settle();
        // Only the head and the tail of the message are compared, because the text between them
        // varies with the time of the ban.
        Assert.StartsWith("This account is banned since ", rig.ErrorText);
        rig.AssertRefused("LoginWithDeviceId");
        Assert.EndsWith("UTC (tampering detected: gold balance changed in memory)", rig.ErrorText);
        Assert.False(m.playfabInitilized);
        Assert.Null(m.ID);
    }

    [Fact]
    public void An_edit_found_before_any_login_is_reported_once_the_player_is_logged_in()
    {
        using var rig = new AccountRig(Service, start: false);
        var m = rig.Load(GameScenes.Garage);
        // Nobody is logged in yet, so the finding has no account to go to and must be kept until
        // LoggedIn below.
        EditInMemory(m, "_spins", 50);
        Assert.Equal(0, m.rouletteAmount);
        rig.LoggedIn();

        Assert.Contains(Service.ServiceLog, l => l.Contains("tampering detected: spin balance changed in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void Balances_written_by_wallet_answers_are_no_finding()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        rig.Manager.GrantCurrency(2000, Currency.Gold);
        rig.Settle();
        rig.Host.StepSeconds(3f);
        Assert.Empty(rig.Manager.tamper.Findings);
        // 5000 from the start plus the 2000 granted: the new amount did arrive, so the empty
        // findings are not due to a grant that never landed.
        Assert.Equal(7000, rig.Manager.goldAmount);
    }
}
