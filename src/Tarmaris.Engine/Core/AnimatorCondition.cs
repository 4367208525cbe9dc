/*
 * One test on a named parameter; trigger and bool kinds ignore Threshold.
 */
namespace Tarmaris.Engine;

public sealed record AnimatorCondition(string Parameter, ConditionKind Kind, float Threshold = 0f);
