/*
 * Describes a light by kind, colour, strength and range; it registers with the host's renderer on
 * enable and unregisters on disable.
 */
namespace Tarmaris.Engine;

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => Host.Render.Register(this);
    protected override void OnDisable() => Host.Render.Unregister(this);
}
