using System.Text;
using System.Text.Json.Nodes;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Tracking;

/// <summary>
/// The start-up of the tracking as the start-up wiring makes it, in a headless game: the start
/// events in the stand-ins' files in start-up order, and the base events at a loopback collector.
/// </summary>
public sealed class TrackingStartupTests : IAsyncLifetime
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "packettiles-startup-" + Guid.NewGuid().ToString("N"));
    HttpLoopbackServer _collector = null!;
    HeadlessBackend _backend = null!;
    GameApp _app = null!;

    public Task InitializeAsync()
    {
        _collector = Started.Now(() => HttpLoopbackServer.StartAsync());
        _backend = new HeadlessBackend();
        _app = GameApp.Create(_backend, new GameOptions { DataDir = _dir, Seed = 1, Quiet = true, ServerUrl = _collector.BaseUrl }, out var error)
               ?? throw new InvalidOperationException(error);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _app.Dispose();
        await _collector.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_start_events_reach_the_stand_ins_files_in_start_up_order()
    {
        var log = LogLines.Of(StartAsTheWiringDoes);

        Assert.Equal(
        [
            ("SetVerboseLogEnabled", null),
            ("OnStart", null),
            ("SetExceptionReportEnabled", null),
            ("OnEvent", "EnterGame"),
            ("OnEvent", "LoadConfig_Start"),
        ], FileCalls(AnalyticsSdks.TalkingData));
        var start = JsonNode.Parse(File.ReadLines(AnalyticsSdks.TalkingData.FilePath).ElementAt(1))!;
        Assert.Equal("android_default", start["channel"]!.ToString());
        Assert.False((bool)start["keySet"]!);
        Assert.Equal(Path.Combine(_app.DataDir, "analytics", "talkingdata.jsonl"), AnalyticsSdks.TalkingData.FilePath);
        // no TrackingIO, AppsFlyer or Umeng key in the build configuration: those stay off
        Assert.False(File.Exists(AnalyticsSdks.TrackingIO.FilePath));
        Assert.False(File.Exists(AnalyticsSdks.AppsFlyer.FilePath));
        Assert.False(File.Exists(AnalyticsSdks.Umeng.FilePath));
        // the Firebase tracker is registered but never initialised
        Assert.IsType<FirebaseDataTracker>(Assert.Single(DataTrackingManager.Instance.Trackers));
        Assert.False(File.Exists(AnalyticsSdks.Firebase.FilePath));
        Assert.Equal(
        [
            "TrackingIO Key:",
            "+++++++++++++++++++++trackEvent:EnterGame, jsonParams:",
            "+++++++++++++++++++++trackEvent:LoadConfig_Start, jsonParams:",
        ], log.Where(l => l.StartsWith("TrackingIO", StringComparison.Ordinal) || l.StartsWith("+++", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Without_a_mivo_tracker_the_base_events_are_dropped()
    {
        StartAsTheWiringDoes();
        LoseAndRegainFocus();

        Assert.Empty(await EventsOnceAllAreSent());
    }

    [Fact]
    public async Task With_a_mivo_tracker_the_collector_receives_the_framed_base_events()
    {
        _ = new MivoDataTracker();

        StartAsTheWiringDoes();
        LoseAndRegainFocus();

        var events = (await EventsOnceAllAreSent()).Select(r =>
        {
            Assert.Equal(new byte[4], r.Body[^4..]);
            return JsonNode.Parse(Encoding.UTF8.GetString(r.Body[..^4]))!;
        }).ToList();
        // each report is its own connection, so they may arrive in any order
        Assert.Equal(["Base_Backstage", "Base_Reception", "Base_StartGame"], events.Select(e => e["eventName"]!.ToString()).Order());
        foreach (var e in events)
        {
            Assert.Equal(["eventName", "userInfo", "parameters"], e.AsObject().Select(p => p.Key));
            Assert.Equal(DeviceUtils.getDeviceIdfa(), e["userInfo"]!["idfa"]!.ToString());
            Assert.Equal("{}", e["parameters"]!.ToJsonString());
        }
    }

    [Fact]
    public void Shutting_the_game_down_ends_the_talkingdata_session()
    {
        StartAsTheWiringDoes();

        _app.World.Shutdown();

        Assert.Equal("OnEnd", FileCalls(AnalyticsSdks.TalkingData).Last().call);
    }

    // the start-up wiring calls Init with the current language's TalkingData key, the channel "android_default" and no AppsFlyer
    // key, then "LoadConfig_Start" before loading; an Umeng tracker only with a key
    // the game started as a player starts it, up to the first frames of its start-up wiring
    void StartAsTheWiringDoes()
    {
        _app.Start();
        _app.Step();
    }

    // the reports and the configuration request of the start, once the run has none left in flight
    async Task<List<ReceivedRequest>> EventsOnceAllAreSent()
    {
        for (var waited = 0; _app.Run.Requests.Count > 0 && waited < 10_000; waited += 20) await Task.Delay(20);
        Assert.Equal(0, _app.Run.Requests.Count);
        return _collector.Received.Where(r => r.Path == RunAddresses.EventReportPath).ToList();
    }

    void LoseAndRegainFocus()
    {
        _backend.IsFocused = false;
        _app.Step();
        _backend.IsFocused = true;
        _app.Step();
    }

    static List<(string call, string? eventId)> FileCalls(AnalyticsService service) =>
        File.ReadLines(service.FilePath)
            .Select(l => JsonNode.Parse(l)!)
            .Select(n => (n["call"]!.ToString(), n["eventId"]?.ToString()))
            .ToList();
}
