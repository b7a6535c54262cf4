using System.Text.Json;
using PacketTiles.Load;
using PacketTiles.Load.Players;

// The load generator of the server bench: a process of its own (pinned by the bench to cores the server does not
// use), so that the figures measure the server and not a client sharing its process. Prints "measuring" and
// "measured" as its window opens and closes, then one JSON line. "players" plays a population of simulated
// players instead (Players/PlayerOptions.cs).

if (args is ["failover", .. var rest])
{
    return await FailoverLoad.RunAsync(rest);
}
if (args is ["players", .. var playerArgs])
{
    return await PopulationRun.RunAsync(playerArgs);
}
var options = LoadOptions.Parse(args);
var mix = Mix.Named(options.Mix);
if (options.Targets.Length == 0)
{
    throw new ArgumentException("--targets URL[,URL…] is required");
}
using var sender = new HttpSender(options.Targets, options.Rate > 0 ? options.OpenConnections : options.Connections);
var result = options.Rate > 0 ? await OpenLoop.RunAsync(options, mix, sender) : await ClosedLoop.RunAsync(options, mix, sender);
Console.WriteLine(JsonSerializer.Serialize(result));
return 0;
