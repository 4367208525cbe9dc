namespace Tarmaris.Packages.Vehicles;

/// <summary>Something that lives in the <see cref="VehicleWorld"/> and is told about each of its steps.</summary>
internal interface IVehicleWorldMember
{
    /// <summary>Before the step: read inputs, set velocities.</summary>
    void PreStep(float dt);

    /// <summary>After the step: write the bodies' poses back to the objects.</summary>
    void PostStep(float dt);
}
