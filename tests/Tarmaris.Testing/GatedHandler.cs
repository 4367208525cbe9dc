using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tarmaris.Testing;

/// <summary>
/// Sits between the library and the service: counts the requests per route, and can hold or fail the next
/// requests of a route, so a test decides when (and how) the service answers.
/// </summary>
public sealed class GatedHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Gate>> _gates = new();
    private int _inFlight;
    private int _completed;

    public GatedHandler() : base(new HttpClientHandler()) { }

    public int InFlight => Volatile.Read(ref _inFlight);
    public int Completed => Volatile.Read(ref _completed);

    public int Count(string route) => _counts.GetValueOrDefault(route.TrimStart('/'));

    /// <summary>The next request of the route waits until the returned gate is opened.</summary>
    public Gate Hold(string route) => Enqueue(route, new Gate(fail: false));

    /// <summary>The next request of the route fails as if the service could not be reached.</summary>
    public void FailNext(string route) => Enqueue(route, new Gate(fail: true)).Open();

    /// <summary>The next request of the route finds nothing listening: the connection is refused.</summary>
    public void RefuseNext(string route) => Enqueue(route, new Gate(fail: true) { Refuses = true }).Open();

    private Gate Enqueue(string route, Gate gate)
    {
        _gates.GetOrAdd(route.TrimStart('/'), _ => new ConcurrentQueue<Gate>()).Enqueue(gate);
        return gate;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var route = request.RequestUri!.AbsolutePath.TrimStart('/');
        Interlocked.Increment(ref _inFlight);
        _counts.AddOrUpdate(route, 1, (_, n) => n + 1);
        try
        {
            if (_gates.TryGetValue(route, out var queue) && queue.TryDequeue(out var gate))
            {
                await gate.Opened.WaitAsync(AnswerWait.Bound, cancellationToken);
                if (gate.Refuses)
                    throw new HttpRequestException("Connection refused (127.0.0.1:1)", new System.Net.Sockets.SocketException(111));
                if (gate.Fails)
                    return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)
                    {
                        Content = new StringContent("""{"error":"ServiceUnavailable","errorMessage":"The backend is down for a moment"}""",
                            Encoding.UTF8, "application/json"),
                    };
            }
            return await base.SendAsync(request, cancellationToken);
        }
        finally
        {
            Interlocked.Increment(ref _completed);
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public sealed class Gate(bool fail)
    {
        private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Fails { get; } = fail;
        public bool Refuses { get; init; }
        public Task Opened => _opened.Task;
        public void Open() => _opened.TrySetResult();
    }
}
