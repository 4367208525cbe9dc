using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// Keeps a networked object's pose in step: the controlling client sends position, rotation and
/// velocity about 20 times a second (unreliable; a lost one is superseded by the next), the others
/// steer their copy towards where the last state says it is now.
/// </summary>
public sealed class NetworkTransform : Component
{
    /// <summary>States sent per second by the controlling client.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>How far ahead a copy follows a state's velocity, in seconds.</summary>
    public float MaxExtrapolation { get; set; } = 0.25f;

    /// <summary>Beyond this distance a copy jumps instead of gliding.</summary>
    public float SnapDistance { get; set; } = 10f;

    private NetworkView? _view;
    private Rigidbody? _body;
    private float _nextSend;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private SyncState? _target;
    private float _targetArrival;
    private int _lastTime = int.MinValue;

    /// <summary>The last state received for this object (copies only).</summary>
    public SyncState? LastReceived => _target;

    protected override void Start()
    {
        _view = GetComponent<NetworkView>();
        _body = GetComponent<Rigidbody>();
        if (_view is null) Log.Error($"NetworkTransform on '{GameObject.Name}' needs a NetworkView on the same object.");
    }

    protected override void Update()
    {
        if (_view is not { ViewId: > 0 }) return;
        var now = Time.UnscaledTime;
        if (_view.IsMine) SendIfDue(now);
        else Follow(now, Time.UnscaledDeltaTime);
    }

    private void SendIfDue(float now)
    {
        var pos = Transform.Position;
        if (now < _nextSend && _hasLast) return;
        var dt = MathF.Max(1f / SendRate, 1e-3f);
        var velocity = _body?.Velocity ?? (_hasLast ? (pos - _lastPosition) / dt : Vector3.Zero);
        var angular = _body?.AngularVelocity ?? Vector3.Zero;
        _lastPosition = pos;
        _hasLast = true;
        _nextSend = now + 1f / SendRate;
        var state = new SyncState(_view!.ViewId, (int)(now * 1000f), pos, Transform.Rotation, Finite(velocity), Finite(angular));
        Session.Client.SendSync([state]);
    }

    private RealtimeSession Session => RealtimeSession.For(Host);

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    internal void Receive(SyncState state, float arrival)
    {
        // Unreliable delivery can reorder; an older state than the one held is stale.
        if (state.Time <= _lastTime) return;
        _lastTime = state.Time;
        _target = state;
        _targetArrival = arrival;
        if (_body is not null) _body.IsKinematic = true;
    }

    private void Follow(float now, float dt)
    {
        if (_target is not { } s) return;
        var ahead = MathF.Min(now - _targetArrival, MaxExtrapolation);
        var goal = s.Position + s.Velocity * ahead;
        var pos = Transform.Position;
        if (Vector3.Distance(pos, goal) > SnapDistance)
        {
            Transform.SetPositionAndRotation(goal, s.Rotation);
            return;
        }
        var t = 1f - MathF.Exp(-15f * dt);
        Transform.SetPositionAndRotation(Vector3.Lerp(pos, goal, t), Quaternion.Slerp(Transform.Rotation, s.Rotation, t));
        if (_body is not null) _body.Velocity = s.Velocity;
    }
}
