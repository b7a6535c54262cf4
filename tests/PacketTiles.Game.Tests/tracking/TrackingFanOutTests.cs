using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Tracking;

/// <summary><see cref="DataTrackingManager.trackEvent"/> and its trackers and SDKs.</summary>
public sealed class TrackingFanOutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, theory rows included, so each
    /// case has its own world and its own order list.
    /// </summary>
    readonly TrackingWorld _world = new();
    /// <summary>
    /// Handed to the recording trackers, which append their class name on trackEvent and the name
    /// plus ".init" on init; one shared list is what shows the order across trackers.
    /// </summary>
    readonly List<string> _order = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row holds the event name, its parameters and the JSON text expected in the log. No
    /// dictionary gives empty text while an empty dictionary gives "{}", and pairs are joined by a
    /// comma without a space, although a space follows each colon.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>?, string> Events => new()
    {
        { "EnterGame", null, "" },
        { "Interstitial_RequestShow", null, "" },
        { "LoadConfig_Success", new() { ["time"] = "3" }, "{\"time\": \"3\"}" },
        { "CanShowInterstitial", new() { ["canShow"] = "False" }, "{\"canShow\": \"False\"}" },
        { "Uparpu_Banner_Show", new() { ["position"] = "" }, "{\"position\": \"\"}" },
        { "Two", new() { ["a"] = "1", ["b"] = "红包" }, "{\"a\": \"1\",\"b\": \"红包\"}" },
        { "Nothing", new(), "{}" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_reaches_every_tracker_then_talkingdata_trackingio_and_appsflyer(
        string name, Dictionary<string, string>? parameters, string jsonParams)
    {
        var first = new FirstTracker(_order);
        var second = new SecondTracker(_order);
        _world.Manager.RegisterTracker(first);
        _world.Manager.RegisterTracker(second);
        // TrackingIO and AppsFlyer take part only once their keys are given, so both are set
        // before the event is sent.
        DataTrackingManager.TrackingIOKey = "tio-test-key";
        _world.Manager.InitAppsFlyer("af-test-key");
        // Counted after the set-up, so that SDK calls made there are not mistaken for calls made
        // by the event.
        var before = AnalyticsSdks.All.Sum(s => s.Calls.Count);

        var log = LogLines.Of(() => _world.Manager.trackEvent(name, parameters));

        Assert.Contains("+++++++++++++++++++++trackEvent:" + name + ", jsonParams:" + jsonParams, log);
        Assert.Equal(["FirstTracker", "SecondTracker"], _order);
        foreach (var tracker in new RecordingTracker[] { first, second })
        {
            var seen = Assert.Single(tracker.Events);
            Assert.Equal(name, seen.name);
            Assert.Equal("", seen.label);
            // The trackers must get the caller's own dictionary, null included, and not a copy.
            Assert.Same(parameters, seen.parameters);
            // The tracker noted the total of SDK calls at the moment it got the event; an
            // unchanged total proves that both trackers ran before the first SDK was called.
            Assert.Equal(before, seen.sdkCallsBefore);
        }

        var talkingData = AnalyticsSdks.TalkingData.CallsOf("OnEvent").Single();
        var trackingIO = AnalyticsSdks.TrackingIO.CallsOf("SetEvent").Single();
        var appsFlyer = AnalyticsSdks.AppsFlyer.CallsOf("TrackRichEvent").Single();
        Assert.True(talkingData.Sequence < trackingIO.Sequence && trackingIO.Sequence < appsFlyer.Sequence);
        Assert.Equal(name, talkingData["eventId"]);
        Assert.Equal(name, trackingIO["eventName"]);
        Assert.Equal(name, appsFlyer["eventName"]);
        if (parameters == null)
        {
            // by name alone, not the variant with a label and parameters
            Assert.Null(talkingData.Data["label"]);
            Assert.False(talkingData.Data.ContainsKey("parameters"));
        }
        else
        {
            Assert.Equal("", talkingData["label"]);
            // Comparing as dictionaries checks keys and values without depending on the order of
            // the JSON properties.
            Assert.Equal(parameters, ToMap(talkingData.Data["parameters"]!));
            Assert.Equal(parameters, ToMap(appsFlyer.Data["values"]!));
        }
    }

    [Fact]
    public void An_empty_or_missing_value_reaches_talkingdata_as_empty_text_and_the_trackers_unchanged()
    {
        var tracker = new FirstTracker(_order);
        _world.Manager.RegisterTracker(tracker);
        // The null-forgiving mark only quiets the compiler; the value really is null when the
        // event is sent.
        var parameters = new Dictionary<string, string> { ["empty"] = "", ["missing"] = null! };

        _world.Manager.trackEvent("Values", parameters);

        var seen = Assert.Single(tracker.Events).parameters!;
        Assert.Same(parameters, seen);
        // The empty text made for TalkingData must not be written back into the caller's
        // dictionary, which the trackers share.
        Assert.Null(seen["missing"]);
        var sent = AnalyticsSdks.TalkingData.CallsOf("OnEvent").Single().Data["parameters"]!;
        Assert.Equal("", sent["empty"]!.ToString());
        // A JSON null would come back from the indexer as a null reference and throw here, so this
        // passes only for a real empty string.
        Assert.Equal("", sent["missing"]!.ToString());
    }

    [Fact]
    public void Without_the_two_keys_trackingio_and_appsflyer_get_nothing()
    {
        _world.Manager.trackEvent("Quiet", null);

        Assert.Single(AnalyticsSdks.TalkingData.CallsOf("OnEvent"));
        Assert.Empty(AnalyticsSdks.TrackingIO.Calls);
        Assert.Empty(AnalyticsSdks.AppsFlyer.Calls);
    }

    [Fact]
    public void A_tracker_that_throws_is_logged_and_the_others_and_the_sdks_still_get_the_event()
    {
        var first = new FirstTracker(_order);
        // Registered ahead of the other tracker, so that an exception that escaped would keep the
        // event from both the second tracker and the SDKs.
        _world.Manager.RegisterTracker(new ThrowingTracker(_order));
        _world.Manager.RegisterTracker(first);
        List<string> errors;
        using (var log = new LogCapture())
        {
            _world.Manager.trackEvent("Broken", null);
            // The second event shows that a tracker which threw stays registered and is called
            // again.
            _world.Manager.trackEvent("Again", null);
            errors = log.Texts(LogLevel.Error);
        }

        // ThrowingTracker records through its base class before it throws, which is why its name
        // appears for both events.
        Assert.Equal(["ThrowingTracker", "FirstTracker", "ThrowingTracker", "FirstTracker"], _order);
        Assert.Equal(["Broken", "Again"], first.Events.Select(e => e.name));
        Assert.Equal(["Broken", "Again"], AnalyticsSdks.TalkingData.CallsOf("OnEvent").Select(c => c["eventId"]));
        Assert.Contains(errors, e => e.Contains("tracker broke on Broken", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("tracker broke on Again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_tracker_of_a_class_is_refused_with_one_error_and_the_first_kept()
    {
        // Both are built before the log capture begins, because the constructor logs a line of its
        // own and the test expects the refusal to be the only one.
        var firstUmeng = new UmengDataTracker("umeng-test-key");
        var secondUmeng = new UmengDataTracker("umeng-test-key");
        var manager = _world.Manager;

        var log = LogLines.Of(() =>
        {
            manager.RegisterTracker(firstUmeng);
            manager.RegisterTracker(secondUmeng);
        });

        Assert.Equal(["Tracker [UmengDataTracker] has been registered!"], log);
        Assert.Same(firstUmeng, Assert.Single(_world.Manager.Trackers));
        _world.Manager.trackEvent("Once", null);
        // Two registered Umeng trackers would have sent the event twice.
        Assert.Single(AnalyticsSdks.Umeng.CallsOf("Event"));
    }

    [Fact]
    public void Registration_does_not_call_init()
    {
        _world.Manager.RegisterTracker(new FirstTracker(_order));

        // A call to init would have left "FirstTracker.init" in the list.
        Assert.Empty(_order);
    }

    [Fact]
    public void Trackers_get_the_stored_user_label()
    {
        var tracker = new FirstTracker(_order);
        _world.Manager.RegisterTracker(tracker);

        _world.Manager.trackEvent("NoLabel", null);
        // Stored between the two events to show that the label is read anew for each event: the
        // first carries "", the second "B".
        PlayerPrefs.SetString("userLabel", "B");
        _world.Manager.trackEvent("Labelled", new() { ["k"] = "v" });

        Assert.Equal(["", "B"], tracker.Events.Select(e => e.label));
        Assert.Equal("B", AnalyticsSdks.TalkingData.CallsOf("OnEvent").Last()["label"]);
    }

    [Fact]
    public void Levels_go_to_every_tracker()
    {
        var tracker = new FirstTracker(_order);
        _world.Manager.RegisterTracker(new UmengDataTracker("umeng-test-key"));
        _world.Manager.RegisterTracker(tracker);

        _world.Manager.trackLevel("BattleStart", "3");

        Assert.Equal([("BattleStart", "3")], tracker.Levels);
        Assert.Equal("3", AnalyticsSdks.Umeng.CallsOf("StartLevel").Single()["level"]);
    }

    /// <summary>
    /// The type is matched exactly and with regard to case, so "battlestart" is ignored just as an
    /// unknown or empty type is, without an exception.
    /// </summary>
    [Theory]
    [InlineData("BattleStart", "StartLevel")]
    [InlineData("BattleFinish", "FinishLevel")]
    [InlineData("BattleFail", "FailLevel")]
    [InlineData("battlestart", null)]
    [InlineData("BattleWin", null)]
    [InlineData("", null)]
    public void Umeng_levels_follow_the_three_types_and_ignore_any_other(string type, string? operation)
    {
        var umeng = new UmengDataTracker("umeng-test-key");

        umeng.trackLevel(type, "7");

        // The constructor already records a Start call, which is no level and is left out.
        var levels = AnalyticsSdks.Umeng.Calls.Where(c => c.Operation != "Start").ToList();
        if (operation == null)
            Assert.Empty(levels);
        else
        {
            Assert.Equal(operation, Assert.Single(levels).Operation);
            Assert.Equal("7", levels[0]["level"]);
        }
    }

    [Fact]
    public void Umeng_starts_with_the_channel_default_and_sends_events_with_their_attributes()
    {
        var log = LogLines.Of(() =>
        {
            var umeng = new UmengDataTracker("umeng-test-key");
            umeng.trackEvent("Plain", "label unused", null);
            umeng.trackEvent("With", "", new() { ["position"] = "OpenRedPacket" });
        });

        Assert.Contains("init UmengDataTracker!!!", log);
        var start = AnalyticsSdks.Umeng.CallsOf("Start").Single();
        // The record holds whether a key was set, not the key itself; the check of the file's text
        // below relies on that.
        Assert.Equal(("default", true), (start["channel"], (bool)start.Data["keySet"]!));
        var events = AnalyticsSdks.Umeng.CallsOf("Event");
        // Missing parameters are sent as an empty object, not as null.
        Assert.Equal("{}", events[0].Data["attributes"]!.ToJsonString());
        Assert.Equal("OpenRedPacket", events[1].Data["attributes"]!["position"]!.ToString());
        Assert.DoesNotContain("umeng-test-key", File.ReadAllText(AnalyticsSdks.Umeng.FilePath));
    }

    [Fact]
    public void The_firebase_tracker_sends_nothing_until_init_binds_the_plugin()
    {
        var firebase = new FirebaseDataTracker();
        // An event before init is dropped and not queued: the list of operations below starts with
        // init and holds just the two later events.
        firebase.trackEvent("Before", "", new() { ["k"] = "v" });
        Assert.Empty(AnalyticsSdks.Firebase.Calls);

        // Has to be stored before init, since init is what reads the label and sends it as the
        // user property.
        PlayerPrefs.SetString("userLabel", "A");
        firebase.init("");
        firebase.trackEvent("After", "ignored", new() { ["k"] = "v" });
        firebase.trackEvent("Bare", "", null);
        // Adds no call at all, as the exact list of operations below shows.
        firebase.trackLevel("BattleStart", "1");

        Assert.Equal(["init", "setUserProperty", "logEvent", "logEvent"], AnalyticsSdks.Firebase.Calls.Select(c => c.Operation));
        var property = AnalyticsSdks.Firebase.CallsOf("setUserProperty").Single();
        Assert.Equal(("A", "UserABTag"), (property["value"], property["name"]));
        var events = AnalyticsSdks.Firebase.CallsOf("logEvent");
        Assert.Equal(("After", "{\"k\": \"v\"}"), (events[0]["name"], events[0]["jsonParams"]));
        Assert.Equal(("Bare", ""), (events[1]["name"], events[1]["jsonParams"]));
        Assert.Null(firebase.facebookPlugin);
    }

    [Fact]
    public void Without_a_label_the_firebase_init_sets_no_user_property()
    {
        new FirebaseDataTracker().init("");

        Assert.Equal(["init"], AnalyticsSdks.Firebase.Calls.Select(c => c.Operation));
    }

    [Fact]
    public void The_login_account_is_the_device_id()
    {
        var log = LogLines.Of(_world.Manager.trackingLogin);

        var account = DeviceUtils.getDeviceIdfa();
        Assert.Contains("tracking login:" + account, log);
        Assert.Equal(account, AnalyticsSdks.TrackingIO.CallsOf("SetLogin").Single()["account"]);
    }

    [Fact]
    public void The_second_init_uses_the_configuration_keys_the_channel_default_and_starts_appsflyer()
    {
        // Both languages carry the same TalkingData key, so the outcome does not depend on which
        // language is current.
        var config = new AppConfig
        {
            applicationID = "com.packettiles.test",
            appFlyersKey = "af-secret",
            trackingIOKey = "tio-secret",
            localizedConfigs = [new LocalizedConfig { lang = "cn", talkingDataKey = "td-secret" }, new LocalizedConfig { lang = "en", talkingDataKey = "td-secret" }],
        };

        var log = LogLines.Of(() => _world.Manager.Init(config));
        _world.Manager.trackEvent("After", new() { ["k"] = "v" });

        Assert.Same(config, _world.Manager.appConfig);
        // The whole line must equal this text, so the key is not printed after the colon.
        Assert.Contains("TrackingIO Key:", log);
        Assert.DoesNotContain(log, l => l.Contains("secret", StringComparison.Ordinal));
        var talkingStart = AnalyticsSdks.TalkingData.CallsOf("OnStart").Single();
        Assert.Equal(("default", true), (talkingStart["channel"], (bool)talkingStart.Data["keySet"]!));
        var trackingStart = AnalyticsSdks.TrackingIO.CallsOf("Init").Single();
        Assert.Equal(("default", true), (trackingStart["channel"], (bool)trackingStart.Data["keySet"]!));
        // AppsFlyer gets only "After", whereas TrackingIO below also gets "EnterGame": that event
        // goes out during Init, before AppsFlyer has been started.
        Assert.Equal(["SetAppsFlyerKey", "SetAppID", "InitSDK", "TrackRichEvent"], AnalyticsSdks.AppsFlyer.Calls.Select(c => c.Operation));
        Assert.Equal("com.packettiles.test", AnalyticsSdks.AppsFlyer.CallsOf("SetAppID").Single()["appId"]);
        Assert.Equal("AppsFlyerTrackerCallbacks", AnalyticsSdks.AppsFlyer.CallsOf("InitSDK").Single()["callbackObject"]);
        Assert.Equal(["EnterGame", "After"], AnalyticsSdks.TrackingIO.CallsOf("SetEvent").Select(c => c["eventName"]));
        foreach (var service in AnalyticsSdks.All)
            if (File.Exists(service.FilePath))
                Assert.DoesNotContain("secret", File.ReadAllText(service.FilePath));
    }

    [Fact]
    public void Destroying_the_manager_stops_the_talkingdata_session()
    {
        var manager = _world.Manager;

        var log = LogLines.Of(() =>
        {
            Component.Destroy(manager.gameObject);
            // Stepped inside the capture, so that the teardown is seen whether it runs at once or
            // during the step.
            _world.World.Step();
        });

        Assert.Contains("onDestroy", log);
        Assert.Equal("OnEnd", AnalyticsSdks.TalkingData.Calls.Last().Operation);
    }

    [Fact]
    public void A_stand_in_whose_file_cannot_be_written_warns_once_and_keeps_recording()
    {
        // A plain file takes the name of the folder, so the folder cannot be created and writes
        // below it fail; it must exist before the first event.
        File.WriteAllText(Path.Combine(_world.Folder, "analytics"), "a file where the stand-ins' folder should be");
        List<string> warnings;
        using (var log = new LogCapture())
        {
            _world.Manager.trackEvent("One", null);
            _world.Manager.trackEvent("Two", null);
            warnings = log.Texts(LogLevel.Warning).Where(text => text.StartsWith("TalkingData", StringComparison.Ordinal)).ToList();
        }

        Assert.Single(warnings);
        // The calls are kept in memory as well, so a failed write loses none of them.
        Assert.Equal(["One", "Two"], AnalyticsSdks.TalkingData.CallsOf("OnEvent").Select(c => c["eventId"]));
    }

    /// <summary>
    /// Expects values that are not null: a JSON null would throw on ToString.
    /// </summary>
    static Dictionary<string, string> ToMap(System.Text.Json.Nodes.JsonNode node) =>
        node.AsObject().ToDictionary(p => p.Key, p => p.Value!.ToString());
}
