namespace Tarmaris.Backend;

/// <summary>
/// A currency. <see cref="GrantLimit"/> bounds one reward the client decides (a grant, a wheel prize);
/// <see cref="Budget"/> bounds what such grants add up to over time for one player.
/// </summary>
public sealed record CurrencyInfo(string Code, string Name, int Initial, int GrantLimit, RewardBudget Budget);
