namespace Tarmaris.Backend;

/// <summary>
/// How much of a currency the client-decided grants may pay one player: up to <see cref="Burst"/> at once, refilled
/// at <see cref="PerHour"/>. Sized from what the game's own reward sources can pay in that time.
/// </summary>
public sealed record RewardBudget(int Burst, int PerHour);
