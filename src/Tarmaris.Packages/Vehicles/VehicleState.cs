using System.Numerics;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// What a remote copy of a car needs to look like the owner's: its pose and motion, the driver's inputs and the
/// engine. The owner reads it with <see cref="CarController.GetState"/>; a copy is fed with
/// <see cref="CarController.ApplyRemoteState"/>.
/// </summary>
public readonly record struct VehicleState(
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Velocity,
    float YawRate,
    float Throttle,
    float Brake,
    float Steer,
    float Handbrake,
    bool EngineRunning,
    bool Drifting);
