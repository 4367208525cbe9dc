/*
 * Selects which parameter store and comparison Animator uses for a condition.
 */
namespace Tarmaris.Engine;

public enum ConditionKind { Trigger, BoolTrue, BoolFalse, IntEquals, FloatGreater, FloatLess }
