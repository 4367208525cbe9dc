/*
 * Names the views a chase camera can take.
 */
namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// ThirdPerson is 0, the default; reordering renumbers them.
/// </summary>
public enum ChaseCameraMode { ThirdPerson, FirstPerson, Cinematic, TopDown }
