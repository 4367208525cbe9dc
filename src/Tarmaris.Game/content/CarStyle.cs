using Tarmaris.Engine;

namespace Tarmaris.Game.Content;

/// <summary>
/// How a car model is shaped and painted; metres, the car's nose towards +Z. Each car has its own, so the
/// models differ at a glance in outline (length, height, cabin) as well as colour.
/// </summary>
public sealed record CarStyle
{
    public required Color Paint { get; init; }
    public required Color Accent { get; init; }
    public Color Trim { get; init; } = Color.FromHex("#1A1C22");
    public Color Glass { get; init; } = Color.FromHex("#23354AFF");
    public Color Rim { get; init; } = Color.FromHex("#C9CED6");

    public float Length { get; init; } = 4.3f;
    public float Width { get; init; } = 1.8f;
    public float BodyHeight { get; init; } = 0.55f;
    public float Clearance { get; init; } = 0.25f;

    /// <summary>The glass house on the body: its length, height and how far forward (+) or back (-) it sits.</summary>
    public float CabinLength { get; init; } = 2.0f;
    public float CabinHeight { get; init; } = 0.55f;
    public float CabinOffset { get; init; } = -0.2f;
    public float CabinWidth { get; init; } = 0.86f;

    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.24f;
    public float Wheelbase { get; init; } = 2.6f;

    public RearWing Wing { get; init; }
    public bool RacingStripes { get; init; }
    public bool HoodScoop { get; init; }
    public bool RoofRack { get; init; }
    public bool SpareWheel { get; init; }
    public bool PickupBed { get; init; }
    public bool BullBar { get; init; }
    public bool LightBar { get; init; }
    public bool SideSkirts { get; init; }
    public bool Fin { get; init; }
    public int Exhausts { get; init; } = 1;
}
