using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.VehicleEntry;

/// <summary>
/// Getting in and out of cars, for one host: the active on-foot player, the cars that can be entered, the
/// entered and exited events and the speed limit for leaving.
/// <para>
/// <see cref="GetIn"/> and <see cref="GetOut"/> perform the change and then raise <see cref="Entered"/> or
/// <see cref="Exited"/>: getting in hides the character, seats it in the car, records the car as the player's
/// current vehicle, gives the car to the player's control as the active player car and switches to the chase
/// camera; getting out puts the character beside the car, clears the current vehicle, parks the car and switches
/// back to the character camera.
/// </para>
/// <para>
/// The package's own road in and out (the interaction button, the interact key, a player that starts seated) goes
/// through <see cref="Interact"/>, which the game can take over with <see cref="GetInRoute"/> and
/// <see cref="GetOutRoute"/> (for instance to let the player enter only their own car).
/// </para>
/// </summary>
public sealed class VehicleEntrySystem
{
    private readonly GameHost _host;
    private readonly LiveList<EnterableVehicle> _vehicles = new();
    private OnFootPlayer? _active;
    private float _leaveLimit = 20f;
    private int _lastInteractFrame = -1;

    private VehicleEntrySystem(GameHost host) { _host = host; }

    public static VehicleEntrySystem For(GameHost host) => host.Services.GetOrAdd(static h => new VehicleEntrySystem(h));

    /// <summary>The local player's on-foot character: the first player switched on, unless one is set; null once removed.</summary>
    public OnFootPlayer? ActivePlayer => Component.Exists(_active) ? _active : null;

    public void SetActivePlayer(OnFootPlayer? player) => _active = player;

    /// <summary>A car moving faster than this (km/h, the car package's speed) cannot be left; exactly this fast still can.</summary>
    public float LeaveSpeedLimitKmh
    {
        get => _leaveLimit;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the leave-speed limit must be zero or more km/h");
            _leaveLimit = value;
        }
    }

    /// <summary>The key that gets in at a targeted car or out of the current one.</summary>
    public Key InteractKey { get; set; } = Key.F;

    /// <summary>Raised after a player got in, with the player and the car.</summary>
    public event Action<OnFootPlayer, EnterableVehicle>? Entered;

    /// <summary>Raised after a player got out, with the player and the car left (which may be being removed).</summary>
    public event Action<OnFootPlayer, EnterableVehicle>? Exited;

    /// <summary>Takes over the package's own get-in road (button, key, start seated); unset, it calls <see cref="GetIn"/>.</summary>
    public Action<OnFootPlayer, EnterableVehicle>? GetInRoute { get; set; }

    /// <summary>Takes over the package's own get-out road; unset, it calls <see cref="GetOut"/>.</summary>
    public Action<OnFootPlayer>? GetOutRoute { get; set; }

    public IReadOnlyList<EnterableVehicle> Vehicles => _vehicles.Items;

    internal void Add(EnterableVehicle v) => _vehicles.Add(v);

    internal void Remove(EnterableVehicle v) => _vehicles.Remove(v);

    internal void Offer(OnFootPlayer player)
    {
        if (ActivePlayer is null) _active = player;
    }

    /// <summary>True when <paramref name="player"/> is in a car slow enough to leave.</summary>
    public bool CanLeave(OnFootPlayer player) =>
        player.CurrentVehicle is { } car && car.Speed <= _leaveLimit;

    /// <summary>
    /// Seats <paramref name="player"/> in <paramref name="car"/> and raises <see cref="Entered"/>. Refused (false, no
    /// event) when the player is already in a car, the car has another driver, or either is gone.
    /// </summary>
    public bool GetIn(OnFootPlayer player, EnterableVehicle car)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(car);
        if (!Component.Exists(player) || !Component.Exists(car) || car.Car is null) return false;
        if (player.CurrentVehicle is not null || car.Driver is not null) return false;

        player.Seat(car);
        car.Driver = player;
        VehicleScene.For(_host).RegisterPlayerCar(car.Car, controllable: true);
        var chase = VehicleScene.For(_host).ActiveCamera;
        if (chase is not null)
        {
            chase.SetTarget(car.GameObject);
            SetLive(chase, true);
            if (player.CharacterCamera is { } cc) cc.IsLive = false;
        }
        Raise(Entered, player, car, "entered");
        return true;
    }

    /// <summary>
    /// Takes <paramref name="player"/> out of its car and raises <see cref="Exited"/>. Refused (false, no event) on
    /// foot or while the car is faster than <see cref="LeaveSpeedLimitKmh"/>.
    /// </summary>
    public bool GetOut(OnFootPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.CurrentVehicle is not { } car || !CanLeave(player)) return false;
        Unseat(player, car);
        return true;
    }

    /// <summary>A car removed with its driver inside: the driver is put on foot where it stood.</summary>
    internal void Eject(OnFootPlayer player, EnterableVehicle car)
    {
        if (!Component.Exists(player) || player.CurrentVehicle != car) return;
        Unseat(player, car);
    }

    private void Unseat(OnFootPlayer player, EnterableVehicle car)
    {
        player.Unseat(car.ExitPosition(), car.Transform.Rotation);
        car.Driver = null;
        if (car.Car is { } controller && Component.Exists(controller)) VehicleScene.SetControl(controller, false);
        if (player.CharacterCamera is { } cc && Component.Exists(cc))
        {
            cc.IsLive = true;
            if (VehicleScene.For(_host).ActiveCamera is { } chase) SetLive(chase, false);
        }
        Raise(Exited, player, car, "exited");
    }

    /// <summary>
    /// The package's own road: the active player gets out of its car, or in at the car it stands at, through the
    /// routes when set. Nothing happens without an active player or a targeted car.
    /// </summary>
    public void Interact()
    {
        if (ActivePlayer is not { } player) return;
        if (player.IsInVehicle)
        {
            if (GetOutRoute is { } outRoute) outRoute(player);
            else GetOut(player);
        }
        else if (player.TargetedVehicle is { } car)
        {
            RouteGetIn(player, car);
        }
    }

    internal void RouteGetIn(OnFootPlayer player, EnterableVehicle car)
    {
        if (GetInRoute is { } inRoute) inRoute(player, car);
        else GetIn(player, car);
    }

    /// <summary>The interact key, read by the player and by the car it drives: acted on once per frame.</summary>
    internal void InteractKeyPressed()
    {
        var frame = _host.Time.FrameCount;
        if (frame == _lastInteractFrame) return;
        _lastInteractFrame = frame;
        Interact();
    }

    private static void SetLive(ChaseCamera chase, bool live)
    {
        foreach (var c in chase.GetComponents<Camera>()) c.Enabled = live;
        if (live) chase.SnapNextFrame();
    }

    private void Raise(Action<OnFootPlayer, EnterableVehicle>? evt, OnFootPlayer player, EnterableVehicle car, string what)
    {
        if (evt is null) return;
        foreach (var handler in evt.GetInvocationList().Cast<Action<OnFootPlayer, EnterableVehicle>>())
        {
            // A failing listener must not keep the others from hearing about the change.
            try { handler(player, car); }
            catch (Exception ex) { _host.Log.Error($"A listener of the player having {what} a vehicle failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
