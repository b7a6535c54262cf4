using PacketTiles.Server.Hosting;

namespace PacketTiles.Server;

/// <summary>The server run alone: <c>dotnet run --project src/PacketTiles.Server -- [--urls URL] [--data-dir DIR] [--storage sqlite|postgres --connection "…"]</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        await using var app = ServerApp.Build(args);
        try
        {
            await ServerApp.PrepareAsync(app);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            app.Logger.LogCritical("the server cannot start: {Error}", ex.Message);
            return 1;
        }
        await app.RunAsync();
        return 0;
    }
}
