namespace PacketTiles.Server.Hosting;

/// <summary>
/// The lifetime of a server hosted inside another program: it starts and stops when that program says, and leaves
/// Ctrl-C and SIGTERM to it (the console lifetime would take them, stop only the server and keep the program running).
/// </summary>
internal sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
