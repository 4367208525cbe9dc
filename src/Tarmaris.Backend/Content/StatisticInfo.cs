/*
 * Describes one statistic by name, reset period and rule for combining values.
 */
namespace Tarmaris.Backend;

public sealed record StatisticInfo(string Name, StatisticReset Reset, StatisticAggregation Aggregation);
