/*
 * Steers InputField: Password masks text and word steps, IntegerNumber filters typing.
 */
namespace Tarmaris.Engine;

public enum InputContentType { Standard, Password, Email, IntegerNumber, Name }
