/*
 * Exercises the core manager's static helpers for times and numbers, and the component itself as
 * it runs in a scene. xUnit builds a new instance of the class for each test, so each gets its own
 * ToolkitRun, disposed afterwards. Time moves in two ways: advancing the clock shifts the wall
 * time that action timers read, while Step and RunFor play frames, on which toasts and the delayed
 * version text depend. Components are given a frame after creation before their state is checked.
 */
using System.Globalization;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

/// <summary>The core manager's rules: number preferences, action timers, the screen class, toasts, the log switch.</summary>
public sealed class ZubCoreManagerTests : IDisposable
{
    readonly ToolkitRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Creates the manager and the daily rewards and plays one frame. What the manager reads at its
    /// start, such as the window size, has to be set before this call.
    /// </summary>
    ZubCoreManager Services()
    {
        ToolkitServices.CreateCoreManager();
        ToolkitServices.CreateDailyRewards();
        _run.Step();
        return ZubCoreManager.instance!;
    }

    [Fact]
    public void An_action_never_seen_waits_a_whole_day_from_its_first_asking()
    {
        // Asking is what starts the wait: the first question answers false and stores the current
        // time under the action's name plus "_time".
        Assert.False(ZubCoreManager.IsActionAvailable("dailyGift", 86400, availableFirstTime: false));
        Assert.True(PlayerPrefs.HasKey("dailyGift_time"));
        Assert.Equal(ZubCoreManager.GetCurrentTime(), ZubCoreManager.GetActionTime("dailyGift"));

        // One millisecond short of 86400 seconds is still too early, and exactly 86400 is enough.
        // A true answer does not restart the wait, so the action stays available three days later.
        _run.Run.Clock.Advance(TimeSpan.FromSeconds(86400) - TimeSpan.FromMilliseconds(1));
        Assert.False(ZubCoreManager.IsActionAvailable("dailyGift", 86400, false));
        _run.Run.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(ZubCoreManager.IsActionAvailable("dailyGift", 86400, false));
        _run.Run.Clock.Advance(TimeSpan.FromDays(3));
        Assert.True(ZubCoreManager.IsActionAvailable("dailyGift", 86400, false));

        // available the first time: nothing is stored until the action sets its time
        Assert.True(ZubCoreManager.IsActionAvailable("spin", 60, availableFirstTime: true));
        Assert.False(PlayerPrefs.HasKey("spin_time"));
        Assert.Equal(0, ZubCoreManager.GetActionDeltaTime("spin"));
    }

    [Fact]
    public void The_current_time_counts_the_local_wall_clock_from_1970()
    {
        // the run's clock is eight hours ahead of UTC
        var utcSeconds = TestRun.DefaultStart.ToUnixTimeMilliseconds() / 1000.0;
        // Eight hours add 8 * 3600 = 28800 seconds. The comparisons are rounded, to fewer decimals
        // the larger the number, because doubles of this size carry a small error after
        // arithmetic.
        Assert.Equal(utcSeconds + 8 * 3600, ZubCoreManager.GetCurrentTime(), 6);
        Assert.Equal(ZubCoreManager.GetCurrentTime() * 1000, ZubCoreManager.GetCurrentTimeInMills(), 3);
        Assert.Equal(ZubCoreManager.GetCurrentTime() / 86400, ZubCoreManager.GetCurrentTimeInDays(), 9);
    }

    [Fact]
    public void Numbers_are_stored_in_the_invariant_form_whatever_the_culture_and_other_text_reads_as_zero()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a number formatted with the current culture would
            // be stored as 1714596690,123 and fail the next assertion.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            ZubCoreManager.SetDouble("n", 1714596690.123);
            Assert.Equal("1714596690.123", PlayerPrefs.GetString("n"));
            Assert.Equal(1714596690.123, ZubCoreManager.GetDouble("n"));
            // A third has no finite decimal form, so equality without a tolerance proves that the
            // stored text keeps enough digits to restore the same double.
            ZubCoreManager.SetDouble("third", 1.0 / 3);
            Assert.Equal(1.0 / 3, ZubCoreManager.GetDouble("third"));
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not reach
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(2.5, ZubCoreManager.GetDouble("absent", 2.5));
        Assert.Equal(0, ZubCoreManager.GetDouble("absent"));
        // a decimal comma written under another culture is no number here, rather than a number ten times too large
        foreach (var text in new[] { "", "1,5", "abc" })
        {
            PlayerPrefs.SetString("odd", text);
            // The default of 7 stands in for a missing key, not for a text that cannot be read:
            // that gives 0.
            Assert.Equal(0, ZubCoreManager.GetDouble("odd", 7));
        }
    }

    /// <summary>
    /// The ratio is cut down to a whole number, and rounding would change classes: 2048 * 1000 /
    /// 2732 is 749.6 and counts as 749, the iPad class, whereas 750 has none. Likewise 1125 by 2436
    /// gives 461.8 and has to stay 461. A height of 0 has no ratio and must yield None.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, ZubEResolutionDevice.iPhoneX_1125_2436)]      // 461
    [InlineData(828, 1792, ZubEResolutionDevice.iPhoneXR_828_1792)]       // 462
    [InlineData(1242, 2688, ZubEResolutionDevice.iPhoneXR_828_1792)]      // 462 too: no window gets class 3
    [InlineData(1080, 1920, ZubEResolutionDevice.iPhone7_Plus_5_5_1242_2208)] // 562
    [InlineData(720, 1280, ZubEResolutionDevice.iPhone7_Plus_5_5_1242_2208)]  // 562
    [InlineData(640, 1136, ZubEResolutionDevice.Resolution_640_1136)]     // 563
    [InlineData(480, 800, ZubEResolutionDevice.Resolution_480_800)]       // 600
    [InlineData(800, 1280, ZubEResolutionDevice.Resolution_800_1280)]     // 625
    [InlineData(2048, 2732, ZubEResolutionDevice.iPadPro_12_9_2048_2732)] // 749
    [InlineData(750, 1000, ZubEResolutionDevice.None)]                    // 750
    [InlineData(1920, 1080, ZubEResolutionDevice.None)]
    [InlineData(540, 0, ZubEResolutionDevice.None)]                       // a minimised window
    public void The_screen_class_follows_width_times_1000_over_height(int width, int height, ZubEResolutionDevice expected)
    {
        // Set before the manager is created, so that the class is worked out from this size.
        _run.Backend.ScreenSize = new(width, height);
        var core = Services();
        Assert.Equal(expected, core.resolutionDevice);
    }

    [Fact]
    public void A_toast_is_drawn_in_the_window_for_its_time_and_a_new_one_replaces_it()
    {
        var core = Services();
        Assert.False(core.toastPopup!.activeSelf);

        core.Toast("已保存");
        _run.Step();
        Assert.True(_run.Drawn("已保存"));
        // The two waits bracket the length of a short toast: still drawn after 1.9 seconds, gone
        // 0.2 seconds later, so about two seconds.
        _run.RunFor(1.9f);
        Assert.True(_run.Drawn("已保存"));
        _run.RunFor(0.2f);
        Assert.False(core.toastPopup.activeSelf);

        core.Toast("long one", shortDuration: false);
        _run.RunFor(3f);
        // Replaces the long toast after three seconds. The second then has its own full time:
        // drawn 1.5 seconds later, gone after a further 0.6.
        core.Toast("second");
        _run.Step();
        Assert.True(_run.Drawn("second"));
        Assert.False(_run.Drawn("long one"));
        // the first toast's end no longer hides the second
        _run.RunFor(1.5f);
        Assert.True(_run.Drawn("second"));
        _run.RunFor(0.6f);
        Assert.False(core.toastPopup.activeSelf);
    }

    [Fact]
    public void Without_debug_no_subsystem_logs_and_the_log_comes_back_when_the_manager_goes()
    {
        using var log = new LogCapture();
        var holder = new GameObject("Core");
        holder.AddComponent<ZubCoreManager>(m => m.IsDebug = false);
        _run.Step();
        Log.Info("while quiet");
        Log.Error("while quiet");
        Assert.False(Log.Enabled);

        Component.Destroy(holder);
        _run.Step();
        Log.Info("after");
        // The filter keeps just the two texts written here, so other lines logged by the run
        // cannot disturb the comparison.
        Assert.Equal(["after"], log.Texts(t => t is "while quiet" or "after"));
    }

    [Fact]
    public void The_version_shows_a_second_after_start_when_a_build_manager_and_a_text_are_there()
    {
        var holder = new GameObject("Core");
        var version = holder.AddComponent<Text>();
        var core = holder.AddComponent<ZubCoreManager>(m => m.versionText = version);
        core.AddBuildManager();
        // The repeated call must not add a second component; the next line counts them.
        core.AddBuildManager();
        Assert.Single(holder.GetComponentsInChildren<BuildManager>(true));
        // The expected version and name are those of the second entry, so the choice goes by
        // platform and not by position in the list.
        BuildManager.instance!.InfoBuilds =
        [
            new InfoPlatformBuild { TypePlatform = ETypePlatform.Android_FAT, Version = "0.9", GameName = "fat" },
            new InfoPlatformBuild { TypePlatform = ETypePlatform.Android_Arm, Version = "1.0.0", GameName = "PacketTiles" },
        ];
        _run.RunFor(0.9f);
        Assert.Equal("", version.text);
        _run.RunFor(0.2f);
        Assert.Equal("1.0.0", version.text);
        Assert.Equal("PacketTiles", BuildManager.instance.GetGameName());

        // With no build to choose from, both getters fall back to fixed texts.
        BuildManager.instance.InfoBuilds = [];
        Assert.Equal(("Game Name", "Version"), (BuildManager.instance.GetGameName(), BuildManager.instance.GetVersion()));
    }

    [Fact]
    public void The_rate_us_panel_shows_until_the_player_rates_once()
    {
        var rated = 0;
        RateUsPanel.OnRateUs += () => rated++;
        var panel = new GameObject("RateUs").AddComponent<RateUsPanel>();
        var holder = new GameObject("Core");
        var core = holder.AddComponent<ZubCoreManager>(m => m.rateUsPanel = panel);
        _run.Step();
        Assert.False(panel.gameObject.activeSelf);

        core.ShowRateUsPanel();
        Assert.True(panel.gameObject.activeSelf);
        panel.HandleBtnRateUs_Click();
        // One click has three effects, compared as a tuple: the event fires once, the preference
        // is stored as 1 and the panel closes. The stored preference is what keeps the next
        // ShowRateUsPanel from opening it.
        Assert.Equal((1, 1, false), (rated, PlayerPrefs.GetInt(RateUsPanel.KeyRateUs), panel.gameObject.activeSelf));
        core.ShowRateUsPanel();
        Assert.False(panel.gameObject.activeSelf);
    }
}
