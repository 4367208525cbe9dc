/*
 * Selects which recorded value a statistic keeps, the latest or the highest.
 */
namespace Tarmaris.Backend;

public enum StatisticAggregation { Last, Max }
