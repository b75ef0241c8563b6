using Microsoft.Extensions.Hosting;

namespace Huebook.Content.Serve;

/// <summary>A host lifetime that listens to no signals: the server runs until its owner stops it.</summary>
internal sealed class CallerStopsLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
