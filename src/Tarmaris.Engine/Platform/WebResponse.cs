/*
 * Pairs an HTTP status code with the body as text.
 */
namespace Tarmaris.Engine;

public sealed record WebResponse(int StatusCode, string Text);
