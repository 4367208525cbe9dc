using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Switches the showroom between its two views: the eased orbit (<see cref="RotateCamera"/>) and the free look
/// (<see cref="MoveAroundObject"/>), in which a drag turns the camera in every direction around the car.
/// </summary>
public sealed class ShowroomViewSwitch : Component
{
    public const string FreeLookText = "FREE LOOK";
    public const string OrbitText = "ORBIT VIEW";

    public RotateCamera? orbit;
    public MoveAroundObject? freeLook;

    /// <summary>The switch's label: names the view a press goes to.</summary>
    public Text? label;

    public bool IsFreeLook => freeLook is { Enabled: true };

    protected override void Start() => Apply(IsFreeLook);

    public void Toggle() => Apply(!IsFreeLook);

    private void Apply(bool free)
    {
        if (free && freeLook is { cam: { } cam, target: { } target })
            // The free look keeps the distance the orbit had, so the car stays the same size on screen.
            freeLook.distanceToTarget = System.Numerics.Vector3.Distance(cam.Transform.Position, target.Position);
        if (freeLook is not null) freeLook.Enabled = free;
        if (orbit is not null) orbit.Enabled = !free;
        if (label is not null) label.Value = free ? OrbitText : FreeLookText;
    }
}
