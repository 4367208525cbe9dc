using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's way out: the play button first puts the showroom back on the selected car and readies it for the
/// map, so the car spawned in the city is the one chosen, never an unowned car being browsed; the scene load that
/// the shell binds last follows.
/// </summary>
public sealed class GarageLeavePath : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var play = ctx.Get(SceneKeys.PlayButton);
        var showroom = ctx.Get(SceneKeys.CarDisplay);
        Bind.Click(play, showroom, nameof(CarDisplay.LeaveShowroom));
    }
}
