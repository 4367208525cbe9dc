using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// The car package's record of a host: every car that is switched on, the local player's active car, the active
/// chase camera and the info label. References to removed objects read as null.
/// </summary>
public sealed class VehicleScene
{
    private readonly LiveList<CarController> _cars = new();
    private CarController? _playerCar;
    private ChaseCamera? _camera;
    private InfoLabel? _label;

    private VehicleScene(GameHost host) { Host = host; }

    public static VehicleScene For(GameHost host) => host.Services.GetOrAdd(static h => new VehicleScene(h));

    public GameHost Host { get; }

    /// <summary>Cars switched on in the host, in the order they were.</summary>
    public IReadOnlyList<CarController> Cars => _cars.Items;

    /// <summary>The local player's current car: set by <see cref="RegisterPlayerCar(CarController, bool)"/>; null once it is removed.</summary>
    public CarController? ActivePlayerCar => Component.Exists(_playerCar) ? _playerCar : null;

    /// <summary>The chase camera that woke last; null once it is removed.</summary>
    public ChaseCamera? ActiveCamera
    {
        get => Component.Exists(_camera) ? _camera : null;
        set => _camera = value;
    }

    public InfoLabel? InfoLabel
    {
        get => Component.Exists(_label) ? _label : null;
        set => _label = value;
    }

    /// <summary>Raised when the active player car changes (the new car, or null).</summary>
    public event Action<CarController?>? PlayerCarChanged;

    internal void Add(CarController car) => _cars.Add(car);

    internal void Remove(CarController car) => _cars.Remove(car);

    /// <summary>
    /// Makes <paramref name="car"/> the active player car and gives it to (or takes it from) the player's control.
    /// The car that was the player's before stops answering the player's keys, so one press never drives two cars.
    /// </summary>
    public void RegisterPlayerCar(CarController car, bool controllable = true)
    {
        ArgumentNullException.ThrowIfNull(car);
        var changed = _playerCar != car;
        if (changed && ActivePlayerCar is { } previous) previous.CanControl = false;
        _playerCar = car;
        SetControl(car, controllable);
        if (changed) PlayerCarChanged?.Invoke(car);
    }

    /// <summary>Forgets the active player car (the car itself is left as it is).</summary>
    public void DeregisterPlayerCar()
    {
        if (_playerCar is null) return;
        _playerCar = null;
        PlayerCarChanged?.Invoke(null);
    }

    /// <summary>Player control on or off: on, the car reads the player's input; off, it stands.</summary>
    public static void SetControl(CarController car, bool controllable)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.CanControl = controllable;
        if (controllable) car.ExternalController = false;
    }

    /// <summary>Repairs <paramref name="car"/>; a missing (or removed) car is ignored.</summary>
    public static void Repair(CarController? car)
    {
        if (Component.Exists(car)) car!.Repair();
    }

    /// <summary>Puts <paramref name="car"/> at a position and rotation, standing still; a missing car is ignored.</summary>
    public static void Transport(CarController? car, Vector3 position, Quaternion rotation)
    {
        if (Component.Exists(car)) car!.Transport(position, rotation);
    }

    /// <summary>The wheel sets cars can change to.</summary>
    public static IReadOnlyList<WheelModel> ChangeableWheels => Vehicles.ChangeableWheels.All;

    /// <summary>Puts a wheel set on <paramref name="car"/>; a missing car is ignored.</summary>
    public static void ChangeWheels(CarController? car, WheelModel wheel, bool applyRadius)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        if (Component.Exists(car)) car!.ChangeWheels(wheel, applyRadius);
    }

    /// <summary>Shows a short message in the info label (logged when the scene has none).</summary>
    public void ShowInfo(string text, float seconds = InfoLabel.DefaultSeconds)
    {
        if (InfoLabel is { } label) label.Show(text, seconds);
        else Host.Log.Info($"Info: {text}");
    }
}
