using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>
/// The city's drag strip: its finish line, the two start points (facing the finish), the stake and the money a
/// racer starts with. The drag race on each player's car reads them when the car starts.
/// </summary>
public sealed class DragStrip : Component
{
    public static DragStrip? instance { get => CurrentHost.Get<DragStrip>(); set => CurrentHost.Set(value); }

    public Transform? finishLine;
    public Transform? lane1, lane2;
    public int betAmount = 500;
    public int startingCurrency = 1000;

    /// <summary>Metres from the first start point within which a car is at the strip and may invite.</summary>
    public float inviteRadius = 40f;

    protected override void Awake() => instance = this;
}
