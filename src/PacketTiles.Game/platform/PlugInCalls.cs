using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>What a plug-in stand-in was given, in order, as "operation arguments"; the log shows each call too.</summary>
public sealed class PlugInCalls(string plugIn)
{
    readonly Lock _gate = new();
    readonly List<string> _calls = new();

    public IReadOnlyList<string> All
    {
        get
        {
            lock (_gate) return _calls.ToArray();
        }
    }

    public void Add(string call)
    {
        lock (_gate) _calls.Add(call);
        Log.Info(plugIn + ": " + call);
    }
}
