using System.Text.Json;
using PacketTiles.Load;

// The load generator of the server bench: a process of its own (pinned by the bench to cores the server does not
// use), so that the figures measure the server and not a client sharing its process. Prints one JSON line.

if (args is ["failover", .. var rest])
{
    return await FailoverLoad.RunAsync(rest);
}
var options = LoadOptions.Parse(args);
using var sender = new Sender(options.Targets, options.Rate > 0 ? options.OpenConnections : options.Connections);
var recorder = options.Rate > 0 ? await OpenLoop.RunAsync(options, sender) : await ClosedLoop.RunAsync(options, sender);
// the abuse mix is answered 400 by design; the others expect their routes' answers
Func<int, bool> success = options.Mix == "long-headers" ? s => s is 400 or 429 : s => s is 200 or 204;
Console.WriteLine(JsonSerializer.Serialize(recorder.Finish(options.Seconds, success)));
return 0;
