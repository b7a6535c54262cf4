namespace PacketTiles.Game.Tests.Config;

/// <summary>Each test gets a fresh loader on a fresh headless game and its own server on loopback.</summary>
public abstract class ConfigLoaderTestBase : IAsyncLifetime
{
    protected ConfigLoaderSession Game { get; } = new();
    protected ConfigLoaderServer Server { get; private set; } = null!;

    /// <summary>The loader's routine has ended, whether with a variant or without.</summary>
    protected bool LoadEnded => Game.App.World.Routines.Count == 0;

    public async Task InitializeAsync() => Server = await ConfigLoaderServer.StartAsync();

    public async Task DisposeAsync()
    {
        Game.Dispose();
        await Server.DisposeAsync();
    }
}
