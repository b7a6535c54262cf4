/*
 * Checks the event JSON at two levels: TrackDataJson.Write directly for order, escaping and nulls,
 * and MivoDataTracker as a whole by the bytes that reach a loopback collector. xUnit awaits
 * InitializeAsync before each test, which starts the collector and points the shared EventReport
 * at it, and DisposeAsync afterwards. A tracker has to be constructed before trackBase sends
 * anything, since the constructor fills the static device block that goes into each record.
 */
using System.Text;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Tracking;

namespace PacketTiles.Game.Tests.Tracking;

/// <summary>The event records of <see cref="MivoDataTracker"/> and their exact JSON.</summary>
public sealed class MivoDataTrackerTests : IAsyncLifetime
{
    readonly TrackingWorld _world = new();
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, which is why the null! placeholder does
    /// not show there.
    /// </summary>
    HttpLoopbackServer _collector = null!;

    public async Task InitializeAsync()
    {
        _collector = await HttpLoopbackServer.StartAsync();
        EventReport.GetInstance().Init(_collector.Url("/event"));
    }

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _world.Dispose();
    }

    [Fact]
    public void The_json_has_the_three_keys_in_order_maps_in_insertion_order_and_no_white_space()
    {
        // The parameters are given as z before a, so a writer that sorted its keys would fail.
        var json = TrackDataJson.Write(new MivoDataTracker.TrackData
        {
            eventName = "Base_StartGame",
            userInfo = new() { ["device"] = "android", ["version"] = "1.0.0" },
            parameters = new() { ["z"] = "1", ["a"] = "two words" },
        });

        Assert.Equal("{\"eventName\":\"Base_StartGame\",\"userInfo\":{\"device\":\"android\",\"version\":\"1.0.0\"},\"parameters\":{\"z\":\"1\",\"a\":\"two words\"}}", json);
    }

    [Theory]
    [InlineData("开始", "\\u5F00\\u59CB")]
    [InlineData("é", "\\u00E9")]
    [InlineData("quote\" back\\", "quote\\\" back\\\\")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001\u001f\u007f", "\\u0001\\u001F\\u007F")]
    [InlineData(" ~/<>&'", " ~/<>&'")]
    [InlineData("😀", "\\uD83D\\uDE00")]
    public void Text_outside_the_printable_ascii_range_is_escaped_with_upper_case_hex(string text, string written)
    {
        // The same text serves as event name, key and value, because keys have to be escaped like
        // values.
        var json = TrackDataJson.Write(new MivoDataTracker.TrackData { eventName = text, userInfo = new(), parameters = new() { [text] = text } });

        Assert.Equal("{\"eventName\":\"" + written + "\",\"userInfo\":{},\"parameters\":{\"" + written + "\":\"" + written + "\"}}", json);
    }

    [Fact]
    public void An_absent_value_is_written_as_null()
    {
        // An absent map is written as null, whereas an empty one is written as {}.
        var json = TrackDataJson.Write(new MivoDataTracker.TrackData { eventName = null, userInfo = new() { ["k"] = null! }, parameters = null });

        Assert.Equal("{\"eventName\":null,\"userInfo\":{\"k\":null},\"parameters\":null}", json);
    }

    [Fact]
    public void The_device_block_is_built_once_in_its_order_from_the_device_facts()
    {
        _ = new MivoDataTracker();
        _world.Clock.Advance(TimeSpan.FromSeconds(5));
        // The second tracker comes five seconds later, yet the time expected below is still that
        // of the first, so the block was not built again.
        _ = new MivoDataTracker();

        Assert.True(MivoDataTracker.IsRegister);
        Assert.Equal(["device", "idfa", "udid", "deviceModel", "operatingSystem", "version", "identifier", "internet", "currentTimeMillis"],
            MivoDataTracker.userInfo.Keys);
        var info = MivoDataTracker.userInfo;
        Assert.Equal("android", info["device"]);
        Assert.Equal(DeviceUtils.getDeviceIdfa(), info["idfa"]);
        Assert.Equal(DeviceUtils.getDeviceUDID(), info["udid"]);
        Assert.Equal(AppConfig.Instance.version, info["version"]);
        Assert.Equal(AppConfig.Instance.applicationID, info["identifier"]);
        // The network state depends on the machine that runs the test, so any of the three names
        // will do.
        Assert.Contains(info["internet"], new[] { "NotReachable", "ReachableViaCarrierDataNetwork", "ReachableViaLocalAreaNetwork" });
        Assert.Equal("1714567890123", info["currentTimeMillis"]);
    }

    [Theory]
    [InlineData("Base_StartGame", "Base_StartGame")]
    [InlineData("开局", "\\u5F00\\u5C40")]
    public async Task trackBase_posts_the_exact_json_framed_and_logs_it(string name, string written)
    {
        _ = new MivoDataTracker();
        // The device block is copied into the expected text without escaping, which holds as long
        // as its values are plain ASCII without quotes or backslashes.
        var expected = "{\"eventName\":\"" + written + "\",\"userInfo\":{" +
                       string.Join(",", MivoDataTracker.userInfo.Select(p => $"\"{p.Key}\":\"{p.Value}\"")) +
                       "},\"parameters\":{\"position\":\"Main\"}}";

        var log = LogLines.Of(() => MivoDataTracker.trackBase(name, new() { ["position"] = "Main" }));

        // The log line carries the name twice: unescaped as eventId and escaped inside the JSON.
        Assert.Equal(["Mivo DataTracker: eventId:" + name + ", params:" + expected], log.Where(l => l.StartsWith("Mivo", StringComparison.Ordinal)));
        var received = (await _collector.WaitFor(1)).Single();
        Assert.Equal("/event", received.Path);
        // The body is the JSON followed by four zero bytes. ASCII is enough to encode it, since
        // the writer escapes everything beyond that range.
        Assert.Equal([.. Encoding.ASCII.GetBytes(expected), 0, 0, 0, 0], received.Body);
        Assert.False(received.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public async Task As_a_tracker_it_drops_the_label_and_sends_an_empty_map_for_none()
    {
        var tracker = new MivoDataTracker();

        tracker.trackEvent("CanShowReward", "B", null);

        // The zero bytes of the framing are trimmed off, or the check of the text's end would
        // fail.
        var text = Encoding.UTF8.GetString((await _collector.WaitFor(1)).Single().Body).TrimEnd('\0');
        Assert.StartsWith("{\"eventName\":\"CanShowReward\",\"userInfo\":{", text);
        Assert.EndsWith("},\"parameters\":{}}", text);
        Assert.DoesNotContain("\"B\"", text);
    }

    [Fact]
    public async Task Before_a_tracker_is_constructed_nothing_is_sent()
    {
        var log = LogLines.Of(() => MivoDataTracker.trackBase("Base_Reception", null));

        Assert.DoesNotContain(log, l => l.StartsWith("Mivo", StringComparison.Ordinal));
        // Waits for pending requests first; otherwise a post still on its way would arrive after
        // the check and go unnoticed.
        await GameRun.Current.Requests.Settled();
        Assert.Empty(_collector.Received);
    }
}
