using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The network adapter classes by name: the network id with its first letter upper-cased, then "AdAdapter".
/// Only the game's own adapters are listed, so no other loaded type can ever be made from a configuration.
/// </summary>
public sealed class AdAdapterClasses(IReadOnlyDictionary<string, Func<IAdAdapter>> classes)
{
    /// <summary>The adapters of this game.</summary>
    public static readonly AdAdapterClasses Game = new(new Dictionary<string, Func<IAdAdapter>>(StringComparer.Ordinal)
    {
        ["UparpuAdAdapter"] = static () => new UparpuAdAdapter(),
    });

    public static string ClassName(string? adID) => GameUtils.Capitialize(adID) + "AdAdapter";

    /// <summary>A new adapter for the network, or null when the network has no adapter class.</summary>
    public IAdAdapter? Create(string? adID) => classes.TryGetValue(ClassName(adID), out var make) ? make() : null;

    /// <summary>Makes and initialises the adapter of one network: the log names it; a network without a class costs only its own entry.</summary>
    public IAdAdapter? Initialize(AdConfig config)
    {
        Log.Info("Initialize Ad:" + config.adID);
        var adapter = Create(config.adID);
        if (adapter == null)
        {
            Log.Error("AdAdapter is Null![adID=" + config.adID + "]");
            return null;
        }
        adapter.init(config.appID, config.appKey, config);
        return adapter;
    }
}
