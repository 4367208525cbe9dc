namespace Tarmaris.Engine;

/// <summary>Answers web GETs. The default speaks HTTP; tests give their own.</summary>
public interface IWebTransport
{
    Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel);
}
