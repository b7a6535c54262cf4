using System.Text.Json.Nodes;

namespace PacketTiles.Game.Platform.Analytics;

/// <summary>
/// One call a service stand-in received: its order among all services' calls in this process, the operation
/// and the recorded line (service, call, channel, keySet and the call's own arguments).
/// </summary>
public sealed record AnalyticsCall(long Sequence, string Operation, JsonObject Data)
{
    /// <summary>A recorded argument or state value as text; null when absent or JSON null.</summary>
    public string? this[string key] => Data[key] is { } node ? node.ToString() : null;
}
