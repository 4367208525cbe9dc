/*
 * Gives drawing commands one base type, so a single list holds them.
 */
namespace Tarmaris.Engine;

public abstract record RenderCommand;
