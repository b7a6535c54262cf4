using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;

namespace PacketTiles.Game.Ads;

/// <summary>The native plug-in's load report, on its thread; the result is noted on the main loop.</summary>
public sealed class TopOnNativeListener : INativeLoadListener
{
    public void onNativeLoadOver(bool isSuccessed) =>
        MainThreadDispatcher.Instance.Enqueue(() => TopOnNativePlugin.GetInstance().ReceiveLoadCallBack(isSuccessed));
}
