using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The SDK's start report. A failed start is only logged: loads and shows still go to the SDK.</summary>
public sealed class InitListener(UparpuAdAdapter adAdapter) : IUparpuInitListener
{
    readonly UparpuAdAdapter _adAdapter = adAdapter;

    public void initSuccess()
    {
        Log.Info("Uparpu Init Success!");
        _adAdapter.initialized = true;
    }

    public void initFail(string message) => Log.Info("Uparpu Init Fail! " + message);
}
