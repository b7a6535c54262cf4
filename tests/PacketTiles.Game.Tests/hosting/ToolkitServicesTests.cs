/*
 * Starts the toolkit's core manager and daily-rewards clock through ToolkitServices inside a
 * ToolkitRun and checks what they then report. One test points the run at a real server with a
 * fixed clock, the other gives the run no addresses. Both subscribe to the static events first,
 * then create the two services, then step frames until the results are in.
 */
using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Tests.Toolkit;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>The toolkit's services as the start-up makes them: against the game's own server, and offline.</summary>
public sealed class ToolkitServicesTests
{
    [Fact]
    public async Task Against_the_games_server_the_clock_reads_its_eastern_time_and_the_pack_configuration_is_its_document()
    {
        var folder = Directory.CreateTempSubdirectory("packettiles-toolkit-server-").FullName;
        // 07:00:45 UTC is 03:00 in New York (daylight time began that night) and 15:00 in the run's local time
        var serverClock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 8, 7, 0, 45, TimeSpan.Zero));
        var server = await ServerHost.StartAsync(new ServerHostOptions { DataDir = folder, Port = 0, Clock = serverClock });
        try
        {
            using var run = new ToolkitRun(RunAddresses.OnServer(server.BaseUrl));
            var told = new List<(bool error, DateTime now)>();
            // The handler is added before the service is created, so a raise at any later point is
            // heard. It reads the clock inside the event, which holds the service to having its
            // instance and time ready by then.
            DailyRewardsManager.onInitialize += (error, _) => told.Add((error, DailyRewardsManager.instance!.now));
            var loaded = false;
            ZubCoreManager.OnDownloadZubConfigCompleted += () => loaded = true;

            ToolkitServices.CreateCoreManager();
            ToolkitServices.CreateDailyRewards();
            run.StepUntil(() => loaded && told.Count > 0, "both services");

            // The server stands at 07:00:45 UTC and the expected time is 15:00:00, so the 45
            // seconds are dropped on the way. Single also fails if the event is raised twice.
            Assert.Equal((false, new DateTime(2026, 3, 8, 15, 0, 0)), told.Single());
            var core = ZubCoreManager.instance!;
            Assert.True(core.isLoadConfigSuccess);
            Assert.Equal("com.packettiles.game", core.configData.idOrNameApp);
            // The served text is stored as it came; offline the same key must stay absent.
            Assert.Equal(core.textConfig, PlayerPrefs.GetString(ZubCoreManager.KeyZubConfig));
            Assert.True(core.IsDebug && Log.Enabled);
        }
        finally
        {
            await server.DisposeAsync();
            // The server works in this folder, so it is stopped before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Offline_nobody_is_asked_the_pack_configuration_is_the_built_in_one_and_the_clock_the_local_one()
    {
        using var run = new ToolkitRun();
        var heard = new List<string>();
        ZubCoreManager.OnDownloadZubConfigCompleted += () => heard.Add("completed");
        ZubCoreManager.OnDownloadZubConfigFailed += () => heard.Add("failed");

        ToolkitServices.CreateCoreManager();
        ToolkitServices.CreateDailyRewards();
        run.Step(3);

        Assert.Equal(0, GameRun.Current.Requests.Count);
        // Offline counts as completed, not failed, although isLoadConfigSuccess stays false: code
        // that waits for the event goes on, and the flag tells the built-in configuration from a
        // served one.
        Assert.Equal(["completed"], heard);
        var core = ZubCoreManager.instance!;
        Assert.False(core.isLoadConfigSuccess);
        Assert.Equal("com.packettiles.game", core.configData.idOrNameApp);
        Assert.False(PlayerPrefs.HasKey(ZubCoreManager.KeyZubConfig));
        var clock = DailyRewardsManager.instance!;
        Assert.True(clock.isInitialized);
        Assert.Equal(new DateTime(2024, 5, 1, 20, 51, 0), clock.now, TimeSpan.FromSeconds(1));
    }
}
