/*
 * Builds one shared table of wheel sets, from which CarFactory.BuildDemoCar takes entry 0 and any
 * entry can be passed to CarController.ChangeWheels.
 */
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>The wheel sets any car can change to, in a fixed order (entry 4 is the racing set).</summary>
public static class ChangeableWheels
{
    /// <summary>
    /// Must stay above All: static initialisers run in textual order, so below it the sets would
    /// get Color's default value.
    /// </summary>
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.09f);

    /// <summary>
    /// Callers pick sets by index, so append new ones; inserting at the front would change the demo
    /// car's wheels and radius.
    /// </summary>
    public static IReadOnlyList<WheelModel> All { get; } = new[]
    {
        new WheelModel("Street", 0.34f, 0.24f, Rubber, new Color(0.72f, 0.74f, 0.78f), 5),
        new WheelModel("Sport", 0.35f, 0.26f, Rubber, new Color(0.2f, 0.2f, 0.22f), 6),
        new WheelModel("Chrome", 0.36f, 0.26f, Rubber, new Color(0.92f, 0.93f, 0.96f), 8),
        new WheelModel("Offroad", 0.42f, 0.32f, new Color(0.12f, 0.11f, 0.1f), new Color(0.55f, 0.5f, 0.42f), 4),
        new WheelModel("Racing", 0.36f, 0.3f, Rubber, new Color(0.95f, 0.75f, 0.1f), 10),
        new WheelModel("Classic", 0.33f, 0.22f, Rubber, new Color(0.85f, 0.85f, 0.8f), 0),
        new WheelModel("Neon", 0.35f, 0.26f, Rubber, new Color(0.1f, 0.9f, 0.85f), 5),
        new WheelModel("Black Star", 0.37f, 0.28f, Rubber, new Color(0.05f, 0.05f, 0.06f), 12),
    };
}
