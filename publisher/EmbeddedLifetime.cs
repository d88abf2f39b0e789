using Microsoft.Extensions.Hosting;

namespace Publisher;

/// <summary>
/// Leaves the process's console signals alone: Ctrl+C and termination end the program that embeds
/// the server (the game, a test run) instead of only stopping the server.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
