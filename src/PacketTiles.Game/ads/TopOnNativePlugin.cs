using System.Globalization;
using System.Numerics;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The bridge to the native-ad plug-in, one per run: it loads native ads and places one over a rectangle of the
/// screen. Main loop only; the plug-in's load reports come back through the dispatcher.
/// </summary>
public sealed class TopOnNativePlugin
{
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    readonly NativeAdPlugIn nativeInstance = NativeAdPlugIn.getInstance();
    #pragma warning restore IDE1006

    /// <summary>The plug-in's last load result.</summary>
    public bool isADReady;
    public bool isInit;

    public static TopOnNativePlugin GetInstance() => GameRun.Current.State<TopOnNativePlugin>();

    public void InitSDK(string appid, string appKey, string nativeId)
    {
        nativeInstance.Init(appid, appKey, nativeId);
        nativeInstance.IsNativeReady(new TopOnNativeListener());
        isInit = true;
    }

    /// <summary>A native ad of that size, <paramref name="top"/> and <paramref name="left"/> pixels from the window's top and left edges.</summary>
    public void ShowNativeBySize(int width, int height, int top, int left, int style, string position)
    {
        if (!isInit)
        {
            Log.Info("TopOnNativePlugin NOT INIT");
            return;
        }
        nativeInstance.LoadNativeADAutoShow(width, height, top, left, style, position);
        Log.Info("TopOnNativePlugin ShowNative");
    }

    /// <summary>
    /// A native ad over a UI rectangle, <paramref name="bound"/> pixels in from its top-left corner. Our canvases
    /// draw straight onto the window, so the rectangle's world position is its centre in window pixels.
    /// </summary>
    public void ShowNativeByRect(Transform rect, int bound, int style, string position, Canvas? canvas)
    {
        canvas ??= GetCancas(rect);
        var p = rect.position;
        var screenWidth = GameUtils.screenBoundsWidth();
        var screenHeight = GameUtils.screenBoundsHeight();
        if (MathF.Abs(p.X) > screenWidth || MathF.Abs(p.Y) > screenHeight) Log.Error("原生的播放位置可能有误！请及时修复");
        var scale = canvas?.scaleFactor ?? 1f;
        var w = (int)MathF.Floor(rect.size.X * scale);
        var h = (int)MathF.Floor(rect.size.Y * scale);
        var top = (int)MathF.Floor(screenHeight - p.Y - h / 2);
        // from the left edge: the centre less half the width
        var left = (int)MathF.Floor(p.X - w / 2);
        ShowNativeBySize(w - bound, h - bound, top + bound, left + bound, style, position);
        Log.Info(">>>>>top" + top + ">>>>>left" + left + ">>>>>width" + w + ">>>>>height" + h + "\n>>>>>screenPos" + Format(p));
    }

    /// <summary>The canvas of the first ancestor of the rectangle's parent that has one.</summary>
    public static Canvas? GetCancas(Transform rect)
    {
        for (var t = rect.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    public void LoadNative(string position)
    {
        nativeInstance.LoadNativeAD(position);
        Log.Info("TopOnNativePlugin LoadNative");
    }

    /// <summary>Takes the native ad away and loads the next, so that one is ready while none shows.</summary>
    public void HideNative()
    {
        if (!isInit)
        {
            Log.Info("TopOnNativePlugin NOT INIT");
            return;
        }
        DestroyNative();
        LoadNative("");
    }

    public void DestroyNative()
    {
        nativeInstance.DestroyNative();
        isADReady = false;
    }

    public bool IsAdReady() => isADReady;

    public void ReceiveLoadCallBack(bool isSuccess)
    {
        isADReady = isSuccess;
        Log.Info(isSuccess ? "原生广告加载成功！" : "原生广告加载失败！");
    }

    static string Format(Vector3 p) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", p.X, p.Y, p.Z);
}
