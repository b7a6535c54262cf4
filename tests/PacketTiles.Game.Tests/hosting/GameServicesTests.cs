/*
 * Checks that a run's services come from the world's registry, one copy each, and cannot be read
 * before their phase. The constructor creates a game but does not start it, and gives it a server
 * address that is still to come. A test chooses the phase by how far it goes: no Start, Start with
 * the address pending, or the address set and one more step. Readers lets the tests reach each
 * listed service by its name.
 */
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Board;
using PacketTiles.Game.Config;
using PacketTiles.Protocol.Config;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Toolkit;
using PacketTiles.Game.Tracking;
using PacketTiles.Runtime;
using AppDispatcher = PacketTiles.Game.Foundation.MainThreadDispatcher;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>The run's registry: every run service made once, in its phase, and a read before its phase refused by name.</summary>
public sealed class GameServicesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("packettiles-services-").FullName;
    /// <summary>
    /// Without this option, SetResult could run the game's waiting continuations inside the test's
    /// own call.
    /// </summary>
    readonly TaskCompletionSource<string?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly GameApp _app;

    public GameServicesTests()
    {
        _app = GameApp.Create(new HeadlessBackend(), new GameOptions { DataDir = _dir, Seed = 1, Quiet = true }, out var error)
               ?? throw new InvalidOperationException(error);
        // While this task is pending the run stays short of its second phase; a null result
        // settles it without a server.
        _app.UseServer(_listening.Task);
    }

    public void Dispose()
    {
        _app.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Keys are the names the error message uses; "ConfigManager`1" is how .NET names a generic
    /// type with one parameter. The values are functions, so building the table reads no service.
    /// </summary>
    static readonly Dictionary<string, Func<object?>> Readers = new()
    {
        ["MainThreadDispatcher"] = () => AppDispatcher.Instance,
        ["DataTrackingManager"] = () => DataTrackingManager.Instance,
        ["ConfigManager`1"] = () => ConfigManager<GameConfig>.Instance,
        ["AdManager"] = () => AdManager.Instance,
        ["SplashPlugin"] = SplashPlugin.GetInstance,
        ["AudioManager"] = () => AudioManager.instance,
        ["RedPacketManager"] = () => RedPacketManager.Instance,
        ["TipsManager"] = () => TipsManager.Instance,
        ["ZubCoreManager"] = () => ZubCoreManager.instance,
        ["GameConfigManager"] = () => GameConfigManager.Instance,
        ["ReenterAd"] = () => ReenterAd.Instance,
    };

    [Theory]
    [InlineData("MainThreadDispatcher", false)]
    [InlineData("ConfigManager`1", false)]
    [InlineData("AdManager", false)]
    [InlineData("SplashPlugin", false)]
    [InlineData("RedPacketManager", false)]
    [InlineData("ZubCoreManager", true)]
    [InlineData("GameConfigManager", true)]
    [InlineData("ReenterAd", true)]
    public void A_run_service_read_before_its_phase_is_an_error_that_names_it(string service, bool onceTheServerIsSettled)
    {
        // Without Start neither phase has happened; with it the first has, and the pending address
        // holds back the second.
        if (onceTheServerIsSettled) _app.Start();

        var error = Assert.Throws<InvalidOperationException>(Readers[service]);

        Assert.Equal($"{service} was read before GameServices made it (" +
                     (onceTheServerIsSettled ? "once the server address is settled)" : "with the board's services, before the first frame)"),
            error.Message);
        // A refused read must not make the service on demand and leave its object in the world.
        Assert.DoesNotContain(_app.World.Objects, o => o.name == service);
    }

    [Fact]
    public void Once_the_address_is_settled_every_run_service_is_the_registrys_one_copy_made_in_its_phase()
    {
        // Opened before Start, so that the creation lines of the first phase are captured too.
        using var log = new LogCapture();
        _app.Start();
        Assert.Null(_app.World.FindObjectOfType<GameConfigManager>());

        _listening.SetResult(null);
        _app.Step();

        foreach (var (name, read) in Readers)
        {
            var service = read();
            Assert.NotNull(service);
            Assert.Same(service, read());
            // Looked up by the concrete type of what the reader returned, so a copy made outside
            // the registry would differ.
            Assert.Same(service, _app.World.Services.GetRequiredService(service.GetType()));
        }
        Assert.Single(_app.World.FindObjectsOfType<AdManager>());
        // the wiring's start gave the re-enter ad its listener before the re-enter ad's own start registered it
        Assert.IsType<NewApplicationStateListener>(ReenterAd.Instance.StateListener);
        // The order matters: AdManager belongs to the phase before the first frame,
        // GameConfigManager and ReenterAd to the one after the address.
        Assert.Equal(
            ["MainThreadDispatcher", "DataTrackingManager", "AdManager", "GameConfigManager", "ReenterAd"],
            log.Texts(t => t.StartsWith("Create singleton object: ", StringComparison.Ordinal)).Select(t => t["Create singleton object: ".Length..]));
    }

    [Fact]
    public void A_screen_load_starts_an_empty_screen_scope_while_the_run_services_stay()
    {
        _app.Start();
        _listening.SetResult(null);
        _app.Step();
        var ads = AdManager.Instance;
        var score = ScoreTracker.Instance;

        _app.World.Screens.ReloadCurrent();
        // The reload is only asked for above; this frame applies it.
        _app.Step();

        Assert.Same(ads, AdManager.Instance);
        // The score tracker belongs to the screen, so the new scope has to make another one.
        Assert.NotSame(score, ScoreTracker.Instance);
        Assert.True(ScoreTracker.Instance.IsAlive);
    }
}
