using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;

namespace PacketTiles.Game.Platform;

/// <summary>
/// Stand-in of the ad network's native-ad plug-in, one per run: it keeps what it is given and hands the loads
/// to the ad network, which reports each to the registered listener and draws the ad it was asked to show.
/// Rectangles are in pixels from the top-left corner.
/// </summary>
public sealed class NativeAdPlugIn
{
    public const string ClassName = "cn.mivo.plugin.TopOnNativePlugin";

    volatile string _placementId = "";

    public static NativeAdPlugIn getInstance() => GameRun.Current.State<NativeAdPlugIn>();

    public PlugInCalls Calls { get; } = new("native plug-in");

    /// <summary>Main loop only: the network's beat starts here when the mediation SDK has not started it.</summary>
    public void Init(string appId, string appKey, string placementId)
    {
        Calls.Add("Init " + placementId);
        _placementId = placementId;
        AdNetwork.Current.StartBeating();
    }

    public void IsNativeReady(INativeLoadListener listener)
    {
        Calls.Add("IsNativeReady " + listener.GetType().Name);
        AdNetwork.Current.SetListener(AdKind.Native, _placementId, listener);
    }

    public void LoadNativeADAutoShow(int width, int height, int top, int left, int style, string position)
    {
        Calls.Add($"LoadNativeADAutoShow {width} {height} {top} {left} {style} {position}");
        AdNetwork.Current.Load(AdKind.Native, _placementId, new PixelRect(left, top, width, height));
    }

    public void LoadNativeAD(string position)
    {
        Calls.Add("LoadNativeAD " + position);
        AdNetwork.Current.Load(AdKind.Native, _placementId);
    }

    public void DestroyNative()
    {
        Calls.Add("DestroyNative");
        AdNetwork.Current.DestroyNative(_placementId);
    }
}
