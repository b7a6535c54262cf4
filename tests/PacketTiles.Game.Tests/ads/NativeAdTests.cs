/*
 * Checks the bridge that places native ads over a UI rectangle and keeps track of whether one is
 * loaded. A test calls InitSDK, then shows or loads through TopOnNativePlugin, and reads what
 * reached the plug-in from its recorded calls. Load reports arrive away from the main loop and
 * take effect only when the loop steps. Both the bridge and the plug-in are reached as singletons,
 * so the tests count on AdRun giving each of them a fresh start.
 */
using System.Numerics;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Screens;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class NativeAdTests : IDisposable
{
    readonly AdRun _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Fetched anew at each use, so no test holds on to an instance from another run.
    /// </summary>
    static TopOnNativePlugin Native => TopOnNativePlugin.GetInstance();

    static List<string> PlugInCalls => NativeAdPlugIn.getInstance().Calls.All.ToList();

    /// <summary>
    /// The placed string reads width, height, top, left. In the second row the centre lies at 540 -
    /// 340 = 200 across and 960 + 460 = 1420 up, so left is 200 - 100 = 100 and top is 1920 - 1420
    /// - 50 = 450. A bound of 10 takes 10 off both sizes and adds 10 to top and left, but leaves
    /// the logged figures alone. At half scale the top of 467.5 becomes 468.
    /// </summary>
    [Theory]
    // centred: the same either way
    [InlineData(1080, 1920, 0, 0, 100, 50, 0, "100 50 935 490", ">>>>>top935>>>>>left490>>>>>width100>>>>>height50\n>>>>>screenPos(540.0, 960.0, 0.0)")]
    // off centre: left is 100 pixels from the left edge (the mirrored form would give 780)
    [InlineData(1080, 1920, -340, 460, 200, 100, 0, "200 100 450 100", ">>>>>top450>>>>>left100>>>>>width200>>>>>height100\n>>>>>screenPos(200.0, 1420.0, 0.0)")]
    [InlineData(1080, 1920, -340, 460, 200, 100, 10, "190 90 460 110", ">>>>>top450>>>>>left100>>>>>width200>>>>>height100\n>>>>>screenPos(200.0, 1420.0, 0.0)")]
    // a canvas at half scale: canvas units become half as many pixels
    [InlineData(540, 960, 0, 0, 100, 50, 0, "50 25 468 245", ">>>>>top468>>>>>left245>>>>>width50>>>>>height25\n>>>>>screenPos(270.0, 480.0, 0.0)")]
    public void A_native_ad_over_a_rectangle_gets_its_pixel_size_and_its_distances_from_the_top_and_left_edges(
        int width, int height, float x, float y, float w, float h, int bound, string placed, string logged)
    {
        _ads.Backend.ScreenSize = new(width, height);
        var canvas = UiBuilder.Canvas("Menu", 0);
        var holder = UiBuilder.Node("Holder", canvas.transform, Vector2.Zero, new Vector2(1080, 1920));
        var rect = UiBuilder.Node("Rect", holder.transform, new Vector2(x, y), new Vector2(w, h));
        _ads.Step();
        Native.InitSDK("app-1", "key-1", "native-1");

        Native.ShowNativeByRect(rect.transform, bound, 3, "Menu", null);

        // The last entry is the one to read, since InitSDK has already recorded calls of its own.
        Assert.Equal("LoadNativeADAutoShow " + placed + " 3 Menu", PlugInCalls[^1]);
        Assert.True(_ads.Logged(logged));
        Assert.Empty(_ads.Errors);
    }

    /// <summary>
    /// 3000 units above the centre is far beyond the top of the screen. One error is expected, and
    /// the ad is still sent to the plug-in at its full size.
    /// </summary>
    [Fact]
    public void A_rectangle_off_the_screen_is_reported_and_still_placed()
    {
        var canvas = UiBuilder.Canvas("Menu", 0);
        var rect = UiBuilder.Node("Rect", canvas.transform, new Vector2(0, 3000), new Vector2(100, 50));
        _ads.Step();
        Native.InitSDK("app-1", "key-1", "native-1");
        Native.ShowNativeByRect(rect.transform, 0, 0, "", null);

        Assert.Equal(["原生的播放位置可能有误！请及时修复"], _ads.Errors);
        Assert.StartsWith("LoadNativeADAutoShow 100 50", PlugInCalls[^1]);
    }

    /// <summary>
    /// Each call logs the message once, hence two, and neither gets as far as the plug-in.
    /// </summary>
    [Fact]
    public void Before_InitSDK_showing_and_hiding_only_say_so()
    {
        Native.ShowNativeBySize(100, 50, 0, 0, 0, "");
        Native.HideNative();

        Assert.Equal(2, _ads.Count("TopOnNativePlugin NOT INIT"));
        Assert.Empty(PlugInCalls);
    }

    /// <summary>
    /// A fill rate of 1 makes the load succeed and 0 makes it fail, so both outcomes are certain.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, "原生广告加载成功！")]
    [InlineData(0.0, false, "原生广告加载失败！")]
    public void Each_load_report_reaches_the_bridge_on_the_main_loop(double fillRate, bool ready, string line)
    {
        _ads.Network.LoadTime = TimeSpan.Zero;
        _ads.Network.FillRate = fillRate;
        Native.InitSDK("app-1", "key-1", "native-1");
        Native.LoadNative("");
        Assert.True(_ads.Network.WaitForReports(TimeSpan.FromSeconds(10)));
        // The report has been delivered by now, but readiness changes only when the main loop
        // handles it in the next step.
        Assert.False(Native.IsAdReady());
        _ads.Step();

        Assert.Equal(ready, Native.IsAdReady());
        Assert.True(_ads.Logged(line));
        Native.HideNative();
        Assert.False(Native.IsAdReady());
        // IsAdReady ran three times, yet the only IsNativeReady entry comes before the load, so
        // the bridge answers from its own state. HideNative destroys the ad and starts the next
        // load at once, which is the second LoadNativeAD.
        Assert.Equal(["Init native-1", "IsNativeReady TopOnNativeListener", "LoadNativeAD ", "DestroyNative", "LoadNativeAD "], PlugInCalls);
    }
}
