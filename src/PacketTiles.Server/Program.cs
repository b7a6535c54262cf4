using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Hosting;

namespace PacketTiles.Server;

/// <summary>
/// The server run alone: <c>dotnet run --project src/PacketTiles.Server -- [--urls URL] [--data-dir DIR] [--storage sqlite|postgres --connection "…"]</c>,
/// or its operator accounts managed: <c>operators add|disable NAME</c> with the same storage options.
/// It exits with 1 when it cannot start, and with <see cref="ServerApp.ExitStorageStopped"/> once its storage stopped.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is [OperatorCommand.Verb, ..])
        {
            return await OperatorCommand.RunAsync(args, Console.In, Console.Out, Console.Error);
        }
        WebApplication? built = null;
        try
        {
            built = ServerApp.Build(args);
            await ServerApp.PrepareAsync(built);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            if (built is null)
            {
                await Console.Error.WriteLineAsync("the server cannot start: " + ex.Message);
                return 1;
            }
            built.Logger.LogCritical("the server cannot start: {Error}", ex.Message);
            await built.DisposeAsync();
            return 1;
        }
        await using var app = built;
        return await ServerApp.RunAsync(app);
    }
}
