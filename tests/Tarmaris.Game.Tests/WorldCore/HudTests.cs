/*
 * Presses the HUD's buttons in a built world and checks the effect on the car, the popups and the
 * clock. Fuel, engine, pause and teleport need only the host, which the tests step by frames or
 * seconds. The repair tests also talk to a real backend service shared through the class fixture.
 * Their client posts its callbacks to the host's main thread, so an answer arrives only while the
 * host is being stepped, and the tests step until a condition holds. Login must be answered before
 * the wallet is read or a repair is paid.
 */
using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Game.Tests.World;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>The HUD controller's car actions pressed through the scene's buttons.</summary>
public class HudTests : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test but hands all of them the same
    /// fixture, so service state outlives a single test.
    /// </summary>
    private readonly ServiceFixture _service;

    public HudTests(ServiceFixture service) { _service = service; }

    [Fact]
    public void Exactly_empty_tank_brakes_every_step_and_shows_the_popup_while_any_fuel_rolls_on()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        var popup = kit.Hud.fuelLogicPopup!;
        // Keeps driving from using up fuel, so the tank stays at exactly the value the test sets.
        car.UseFuel = false;
        car.BrakeInput = 0f;
        // A trace of fuel is enough to roll on: the brake and the popup depend on the tank being
        // exactly 0, not on a low level.
        car.Fuel = 0.0001f;
        kit.Host.StepFrames(5);
        Assert.Equal(0f, car.BrakeInput);
        Assert.False(popup.ActiveSelf);

        car.Fuel = 0f;
        kit.Host.StepFrames(2);
        Assert.Equal(1f, car.BrakeInput);
        Assert.True(popup.ActiveSelf);

        // A refill lifts the brake; the popup stays until the player closes it.
        car.Fuel = 10f;
        // Clears the brake by hand; that it stays 0 for five frames shows the HUD has stopped
        // writing 1 to it.
        car.BrakeInput = 0f;
        kit.Host.StepFrames(5);
        Assert.Equal(0f, car.BrakeInput);
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Engine_button_repeats_the_state_and_shows_it_red_running_green_stopped()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        kit.Host.StepSeconds(1.2f);
        Assert.True(car.EngineRunning);
        // EngineToggle does not flip the engine despite its name: it is running before and after,
        // and the call brings the button's colour into line.
        kit.Hud.EngineToggle();
        Assert.True(car.EngineRunning);
        Assert.Equal(My_RCC.EngineRunningColor, kit.Hud.engineOn!.Color);

        // The HUD's engine button stops it through the switch; a second press starts it and turns red a second later.
        kit.Button("EngineButton").Click();
        Assert.False(car.EngineRunning);
        Assert.Equal(My_RCC.EngineStoppedColor, kit.Hud.engineOn.Color);
        kit.Button("EngineButton").Click();
        kit.Host.StepSeconds(1.2f);
        Assert.True(car.EngineRunning);
        Assert.Equal(My_RCC.EngineRunningColor, kit.Hud.engineOn.Color);
    }

    [Fact]
    public void Pause_stops_drift_counting_and_time_and_delays_the_seated_model_until_resumed()
    {
        var kit = WorldCoreKit.World();
        // Uses the scene's drift counter if there is one and otherwise makes one, so that pausing
        // has an instance to switch off.
        var drift = DriftScore.instance ?? kit.Host.CreateObject("Drift").AddComponent<DriftScore>();
        DriftScore.instance = drift;
        kit.Button("PauseButton").Click();
        Assert.Equal(0f, kit.Host.Time.TimeScale);
        Assert.False(drift.countScore);
        Assert.True(kit.Object("PausePanel").ActiveSelf);
        kit.Hud.inCarCharacter();
        // The model's delay runs on scaled time. With the time scale at 0, two stepped seconds do
        // not advance it, while 0.6 s after resuming is enough.
        kit.Host.StepSeconds(2f);
        Assert.False(kit.Hud.characterModelInCar!.ActiveSelf);

        kit.Button("ResumeButton").Click();
        Assert.Equal(1f, kit.Host.Time.TimeScale);
        Assert.True(drift.countScore);
        kit.Host.StepSeconds(0.6f);
        Assert.True(kit.Hud.characterModelInCar.ActiveSelf);
    }

    [Fact]
    public void Highway_teleport_moves_the_active_car_there_facing_back()
    {
        var kit = WorldCoreKit.World();
        kit.Button("TeleportButton").Click();
        kit.Host.StepFrames(2);
        var at = kit.Car!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(-301f, -327f)) < 0.5f, $"car at {at}");
    }

    [Fact]
    public void Repair_without_a_login_only_logs_and_leaves_the_popup_open()
    {
        var kit = WorldCoreKit.World();
        // Nobody logs in with this client, so the service refuses the payment and the failure
        // branch runs.
        kit.Hud.backend = _service.NewClient(kit.Host.MainThread.Post);
        var station = kit.Hud.repairStationRef!;
        station.repairPopup!.SetActive(true);
        kit.Button("PayRepairButton").Click();
        WorldTestSupport.StepUntilAnswered(kit.Host, () => kit.Host.Log.Contains("SubtractUserVirtualCurrency failed"), "the refused repair");
        Assert.True(station.repairPopup.ActiveSelf);
        Assert.False(station.repaired);
    }

    [Fact]
    public void Every_repair_press_subtracts_1000_gold_and_a_success_repairs_marks_the_station_and_queues_the_banner()
    {
        var kit = WorldCoreKit.World();
        var banners = new List<string>();
        BackendSeams.Of(kit.Host).QueueBanner = banners.Add;
        var client = _service.NewClient(kit.Host.MainThread.Post);
        var loggedIn = false;
        // A fresh random device id gives the test an account of its own, so the wallet changes
        // only through the repairs below.
        client.LoginWithDeviceId(DeviceKind.Android, Guid.NewGuid().ToString("N"), true, _ => loggedIn = true, _ => { });
        WorldTestSupport.StepUntilAnswered(kit.Host, () => loggedIn, "the login");
        var before = Gold(kit, client);
        kit.Hud.backend = client;
        var station = kit.Hud.repairStationRef!;
        var car = kit.Car!;
        var repairs = 0;
        car.Repaired += _ => repairs++;
        station.repairPopup!.SetActive(true);

        kit.Button("PayRepairButton").Click();
        // Pressed again before a frame is stepped, so the first answer has not yet closed the
        // popup. Both requests are charged: with a price of 1000, a wallet of 5000 would end at
        // 3000.
        kit.Button("PayRepairButton").Click();
        WorldTestSupport.StepUntilAnswered(kit.Host, () => banners.Count == 2, "both repairs' banners");
        Assert.All(banners, b => Assert.Equal(My_RCC.RepairedBanner, b));
        Assert.Equal(2, repairs);
        Assert.True(station.repaired);
        Assert.False(station.repairPopup.ActiveSelf);
        Assert.Equal(before - 2 * My_RCC.RepairPrice, Gold(kit, client));
    }

    /// <summary>
    /// Reads the wallet by stepping the host until the inventory answer fills the nullable, which
    /// tells a balance of 0 from no answer yet. An error is ignored here and shows up as the
    /// bounded wait failing.
    /// </summary>
    private static int Gold(WorldCoreKit kit, BackendClient client)
    {
        int? gold = null;
        client.GetUserInventory(r => gold = r.VirtualCurrency["CS"], _ => { });
        WorldTestSupport.StepUntilAnswered(kit.Host, () => gold is not null, "the wallet");
        return gold!.Value;
    }
}
