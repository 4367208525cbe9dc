/*
 * Selects whether a statistic runs on without end or restarts weekly.
 */
namespace Tarmaris.Backend;

public enum StatisticReset { Never, Weekly }
