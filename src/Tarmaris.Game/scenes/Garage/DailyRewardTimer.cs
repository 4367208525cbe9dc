using Tarmaris.Game.Shell;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>The listener that pays the Garage's daily-reward timer button when its timer has run out.</summary>
public sealed class DailyRewardTimer : IScenePiece
{
    public string Scene => GameScenes.Garage;
    public int Order => 45;

    public void Build(SceneContext ctx)
    {
        var shell = ctx.Find<GameManager>("GameManager");
        var example = ctx.Host.CreateObject("TimerButtonExample").AddComponent<TimerButtonExample>(e => e.gameManager = shell);
        ctx.Put("TimerButtonExample", example);
    }
}
