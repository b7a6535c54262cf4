using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>A handler taking the code id the ad network reports.</summary>
public delegate void TTListenerParams1(string codeID);

/// <summary>A handler taking the code id and a message.</summary>
public delegate void TTListenerParams2(string codeID, string message);

/// <summary>What a caller hears about one ad show; every handler is optional. A reward is granted in onCloseListener.</summary>
public class AdShowListener
{
    public TTListenerParams1? onAdClickedListener;
    public TTListenerParams1? onAdShowListener;
    public TTListenerParams1? onDissmissListener;
    public TTListenerParams2? onErrorListener;
    public TTListenerParams1? onCompleteListener;
    public TTListenerParams1? onCloseListener;

    public void onAdClicked(string codeID) => Report("onAdClicked", codeID, onAdClickedListener);

    public void onAdShow(string codeID) => Report("onAdShow", codeID, onAdShowListener);

    public void onDissmiss(string codeID) => Report("onDissmiss", codeID, onDissmissListener);

    public void onComplete(string codeID) => Report("onComplete", codeID, onCompleteListener);

    public void onClose(string codeID) => Report("onClose", codeID, onCloseListener);

    public void onError(string codeID, string message)
    {
        Log.Info(string.Format("AdShowListener onError {0} codeID:{1}, message:{2}", "onError", codeID, message));
        onErrorListener?.Invoke(codeID, message);
    }

    static void Report(string operation, string codeID, TTListenerParams1? handler)
    {
        Log.Info(string.Format("AdShowListener " + operation + " {0} codeID:{1}", operation, codeID));
        handler?.Invoke(codeID);
    }
}
