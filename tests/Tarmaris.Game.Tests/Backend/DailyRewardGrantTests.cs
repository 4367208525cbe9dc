/*
 * Presses the daily reward buttons in the full game scenes and follows each claim to the gold
 * balance kept by the service. NamedPlayer brings a new player past the name popup, Press clicks a
 * button by its object name, and Gold reads the balance afresh. The first two tests make one grant
 * fail and then claim again, so a failure must leave the reward ready and the retry must pay. The
 * last test closes the game, edits the saved preferences and starts again on the same folder.
 */
using System.Text.Json;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.DailyRewards;
using Tarmaris.Packages.Notifications;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>
/// The daily reward's two paths in the real scenes against the real service: the Garage's chest and the open
/// world's timer button. A claim is marked only once the backend granted the gold; the reward preferences are
/// guarded, and an edited preferences file is reported.
/// </summary>
public class DailyRewardGrantTests : BackendTest
{
    public DailyRewardGrantTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// The payouts a claim may give. The tests accept any of them, because they do not control
    /// which one is picked.
    /// </summary>
    private static readonly int[] Amounts = { 5000, 7000, 9000, 12000 };

    /// <summary>
    /// Searches inactive objects too, since many screens start hidden, and leaves out destroyed
    /// components. Single makes a missing or duplicate name fail at once.
    /// </summary>
    private static T Named<T>(GameHost host, string name) where T : Component =>
        host.FindObjectsOfType<T>(includeInactive: true).Single(c => c.Name == name && Component.Exists(c));

    /// <summary>
    /// Click returns false when the button does not take the press, so a blocked button fails here
    /// by name and not at some later check.
    /// </summary>
    private static void Press(GameHost host, string name) => Assert.True(Named<Button>(host, name).Click(), $"{name} did not take the click");

    /// <summary>The whole game on a new device, named through its first-name popup so the menu opens.</summary>
    private AccountRig NamedPlayer(string? dataFolder = null)
    {
        // The chest, clock and timer belong to the full scenes; the account screens alone do not
        // have them.
        var rig = new AccountRig(Service, dataFolder, wholeScenes: true).LoggedIn();
        LocalNotifications.For(rig.Host).Notifier = new World.SilentNotifier();
        if (!rig.Manager.hasDisplayName)
        {
            rig.Manager.nameMainMenuInput!.Text = "Chest Tester";
            Press(rig.Host, "SubmitNameMainMenuButton");
            rig.Settle();
        }
        Assert.False(rig.Manager.displayNamePopup!.ActiveSelf);
        return rig;
    }

    /// <summary>
    /// Requests the currencies again and waits for the answer, so the result is the service's
    /// balance and not a number the game has kept since an earlier login.
    /// </summary>
    private static int Gold(AccountRig rig)
    {
        rig.Manager.GetVirtualCurrencies();
        rig.Settle();
        return rig.Manager.goldAmount;
    }

    [Fact]
    public void A_chest_claim_whose_grant_fails_stays_claimable_and_says_so_and_the_next_claim_pays_once()
    {
        using var rig = NamedPlayer();
        var host = rig.Host;
        var before = Gold(rig);
        var chest = host.FindObjectOfType<DailyReward>()!;
        var label = Named<Text>(host, "TimeLabel");
        Press(host, "DailyChestButton");
        Assert.True(chest.IsClaimable);

        // Fails just the next cloud function call, so the second press further down gets through
        // without any reset.
        rig.Http.FailNext(BackendRoutes.CloudFunction);
        Press(host, "ChestButton");
        Assert.Equal(DailyReward.ClaimingText, label.Value);
        // No second press while the grant is on its way.
        Assert.False(Named<Button>(host, "ChestButton").Click());
        rig.Settle();
        Assert.Equal(DailyReward.ClaimFailedText, label.Value);
        Assert.True(chest.IsClaimable);
        // No timer may be stored after a failed grant, or the chest would count as claimed
        // although nothing was paid.
        Assert.False(host.Prefs.HasKey(DailyReward.TimerKey));
        Assert.Equal(GameManager.PayoutFailedText, Named<Text>(host, "PayoutText").Value);
        Assert.Equal(before, Gold(rig));

        Press(host, "ChestButton");
        rig.Settle();
        // The claim is finished only when the clock has answered, so the label is awaited before
        // the balance is read.
        rig.Pump(() => label.Value == DailyReward.NotReadyText, "the claim fixed with the clock");
        var paid = Gold(rig) - before;
        Assert.Contains(paid, Amounts);
        Assert.Equal($"You Got: {paid} Golds", Named<Text>(host, "PayoutText").Value);
        // The parts need no leading zero: 9:5:30 matches as well as 09:05:30.
        Assert.Matches("^[0-9]{1,2}:[0-9]{1,2}:[0-9]{1,2}$", host.Prefs.GetString(DailyReward.TimerKey));
        Assert.False(chest.IsClaimable);
        Assert.False(Named<Button>(host, "ChestButton").Click());
        // The game's own writing of the timer must not be taken for an edit.
        Assert.Empty(rig.Manager.tamper.Findings);
    }

    [Fact]
    public void The_open_world_pays_its_daily_timer_from_the_pause_window_once_and_a_failed_grant_leaves_it_ready()
    {
        using var rig = NamedPlayer();
        var host = rig.Host;
        var before = Gold(rig);
        var m = rig.Load(GameScenes.City);
        // The new scene has its own manager and sends its own login, so the garage's finished
        // login does not count here.
        rig.Pump(() => m.playfabInitilized, "the city's login");
        rig.Settle();
        var timers = RewardTimers.For(host);
        var id = (int)TimerButtonIDs.Daily24;
        Assert.True(timers.IsExpired(id));

        Press(host, "PauseButton");
        // The card and its text are checked one frame after the window opens, and likewise one
        // frame after each claim has settled.
        host.StepFrames(1);
        var card = Named<Button>(host, "DailyRewardTimer");
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal("DAILY REWARD", Named<Text>(host, "TimerText").Value);

        rig.Http.FailNext(BackendRoutes.CloudFunction);
        Press(host, "DailyRewardTimer");
        rig.Settle();
        host.StepFrames(1);
        Assert.True(timers.IsExpired(id), "a failed grant must leave the timer claimable");
        Assert.True(card.Interactable);
        Assert.Equal(GameManager.PayoutFailedText, Named<Text>(host, "PayoutText").Value);
        Assert.Equal(before, Gold(rig));

        Press(host, "DailyRewardTimer");
        rig.Settle();
        host.StepFrames(1);
        var paid = Gold(rig) - before;
        Assert.Contains(paid, Amounts);
        Assert.False(timers.IsExpired(id));
        Assert.False(card.Interactable);
        // The timer starts again at 24 hours. The seconds are left out, so the check holds for any
        // time from 23:59:00 to 23:59:59.
        Assert.StartsWith("NEXT IN 23:59:", Named<Text>(host, "TimerText").Value);

        // Back to the menu: the notification is scheduled for when the timer runs out.
        Press(host, "ResumeButton");
        Press(host, "MainMenuButton");
        var due = Assert.Single(LocalNotifications.For(host).Scheduled);
        Assert.Equal(TimerButtonScript.NotificationText, due.Text);
        host.StepFrames(2);
        Assert.Equal(GameScenes.Garage, host.Scenes.ActiveScene.Name);
        Assert.Empty(rig.Manager.tamper.Findings);
    }

    [Fact]
    public void A_claim_edited_in_the_preferences_file_is_found_at_the_next_start_and_gets_the_account_banned()
    {
        var folder = Directory.CreateTempSubdirectory("tarmaris-prefs-").FullName;
        try
        {
            string path;
            // The inner block disposes of the first game before the file is edited, so it cannot
            // write its own values over the change.
            using (var rig = NamedPlayer(folder))
            {
                Press(rig.Host, "DailyChestButton");
                Press(rig.Host, "ChestButton");
                rig.Settle();
                rig.Pump(() => Named<Text>(rig.Host, "TimeLabel").Value == DailyReward.NotReadyText, "the claim fixed with the clock");
                // Puts the claim on disk; the path is taken while the rig still exists.
                rig.Host.Prefs.Save();
                path = rig.Host.Prefs.FilePath!;
            }

            // The player wipes the claim out of the file to have the chest ready again.
            var edited = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path))!;
            // Remove returns true only when the key was present, which also proves that the claim
            // had been saved.
            Assert.True(edited.Remove(DailyReward.TimerKey));
            File.WriteAllText(path, JsonSerializer.Serialize(edited));

            // The same folder makes this a restart on the edited file. The rig is disposed of when
            // the try block ends, before the folder is deleted.
            using var again = new AccountRig(Service, folder, wholeScenes: true).LoggedIn();
            Assert.Contains("preference '_timerNew' edited in the preferences file", PreferenceGuard.For(again.Host).Detector.Findings);
            // Waits for outstanding requests, so the report has reached the service before its log
            // is searched.
            again.Settle();
            Assert.Contains(Service.ServiceLog, l => l.Contains("tampering detected: preference '_timerNew' edited in the preferences file", StringComparison.Ordinal));
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error must not fail the test or
            // hide its real result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
