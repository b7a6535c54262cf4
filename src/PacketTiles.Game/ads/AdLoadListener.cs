/*
 * Carries the outcome of an ad load back to its requester: each report is logged first, then
 * passed to its handler if one is set.
 */
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>What a caller hears about one ad load; both handlers are optional.</summary>
public class AdLoadListener
{
    /// <summary>
    /// CompositeAdAdapter gives one listener to several networks, so a handler can run more than
    /// once per request.
    /// </summary>
    public TTListenerParams1? onSuccessListener;
    public TTListenerParams2? onErrorListener;

    public void onSuccess(string codeID)
    {
        Log.Info(string.Format("AdLoadListener {0} codeID:{1}", "onSuccess", codeID));
        onSuccessListener?.Invoke(codeID);
    }

    public void onError(string codeID, string message)
    {
        Log.Info(string.Format("AdLoadListener {0} codeID:{1}, message:{2}", "onError", codeID, message));
        onErrorListener?.Invoke(codeID, message);
    }
}
