namespace Tarmaris.Engine;

/// <summary>Something a routine can wait on until it reports done (a web request, a scene load, ...).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
