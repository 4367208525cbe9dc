using Microsoft.Extensions.Hosting;

namespace Tarmaris.Backend.Service;

/// <summary>A lifetime that listens to no signal: the hosting process stops the service when it decides to.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
