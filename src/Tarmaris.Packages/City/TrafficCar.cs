using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.City;

/// <summary>A car of the <see cref="TrafficSystem"/>: where it is on its way and how fast it goes. The system drives it.</summary>
public sealed class TrafficCar : Component
{
    private RigidBody? _body;
    private Vector3 _heading = Vector3.UnitZ;

    internal TrafficPiece Piece { get; set; }
    internal float Distance { get; set; }
    internal float Cruise { get; set; } = 10f;
    internal bool NextTurns { get; set; }
    internal bool InCrossing { get; set; }

    /// <summary>The node after the current road's end: where the car turns to next.</summary>
    internal int Next { get; set; }
    internal float Waiting { get; set; }
    internal float IgnoreTrafficFor { get; set; }

    /// <summary>Metres per second.</summary>
    internal float Speed { get; set; }

    /// <summary>Kilometres per hour.</summary>
    public float SpeedKmh => Speed * 3.6f;

    /// <summary>The road it is on or turning onto: from node, to node.</summary>
    public (int From, int To) Road => (Piece.From, Piece.To);

    public Vector3 Position { get; private set; }

    public Vector3 Heading => _heading;

    public static readonly Vector3 BodySize = new(1.8f, 1.4f, 4.2f);

    internal void PlaceAtPath()
    {
        Position = Piece.PointAt(Distance);
        _heading = Piece.DirectionAt(Distance);
        Transform.SetPositionAndRotation(Position, Facing(_heading));
    }

    internal void Enter(VehicleWorld world)
    {
        if (_body is not null) return;
        var b = world.CreateBody();
        b.AddShape(new BoxShape(BodySize.X, BodySize.Y, BodySize.Z));
        b.MotionType = MotionType.Kinematic;
        b.Friction = 0f;
        b.Tag = this;
        b.Position = (Position + new Vector3(0f, BodySize.Y / 2f, 0f)).ToJ();
        b.Orientation = Facing(_heading).ToJ();
        _body = b;
    }

    internal void Leave(VehicleWorld world)
    {
        if (_body is not null) world.RemoveBody(_body);
        _body = null;
    }

    internal void MoveTo(Vector3 position, Vector3 heading, float dt)
    {
        Position = position;
        _heading = heading;
        if (_body is null) return;
        var target = position + new Vector3(0f, BodySize.Y / 2f, 0f);
        _body.Velocity = ((target - _body.Position.ToV()) / dt).ToJ();
        _body.Orientation = Facing(heading).ToJ();
    }

    internal void ReadBack() => Transform.SetPositionAndRotation(Position, Facing(_heading));

    private static Quaternion Facing(Vector3 heading) => JitterMath.FromYaw(MathF.Atan2(heading.X, heading.Z));
}
