using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Game.Screens;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;
using AppDispatcher = PacketTiles.Game.Foundation.MainThreadDispatcher;
using RedPacketDispatcher = PacketTiles.Game.RedPacket.Net.MainThreadDispatcher;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// The one ordered place where the services that outlive every screen are made, into the run's registry, on the
/// main thread, in two phases. What the board screen needs comes first: the two dispatchers, so no callback from
/// another thread ever has to make one; the trackers, the configuration loader the board reads, the ads, the audio
/// manager, the red-packet and ad layers. What calls the run's server comes once its address is settled (an
/// embedded server listens, or the run is offline): the toolkit, the start-up wiring, and the re-enter ad, whose
/// start registers the listener that the wiring's start gives it. Each is made in the order listed, and the
/// start callbacks of the components among them run in that order too; reading one before it was made is an error.
/// </summary>
public static class GameServices
{
    static readonly string[] SfxClips = ["GameOver", "button", "Move-Success"];
    static readonly string[] MusicClips = ["bg3"];
    const string BoardPhase = "with the board's services, before the first frame";
    const string ServerPhase = "once the server address is settled";

    static readonly RunService[] ForBoard =
    [
        Made<AppDispatcher>(static _ => AppDispatcher.FindOrMake()!),
        Made<RedPacketDispatcher>(static _ => RedPacketDispatcher.FindOrMake()),
        Made<DataTrackingManager>(static _ => DataTrackingManager.FindOrMake()!),
        Made<NetworkManager>(static _ => new NetworkManager()),
        Made<ConfigManager<GameConfig>>(static _ => new ConfigManager<GameConfig>()),
        Made<AdManager>(static _ => AdManager.FindOrMake()!),
        Made<SplashPlugin>(static _ => new SplashPlugin()),
        Made<AudioManager>(CreateAudio),
        Made<RedPacketManager>(static _ => RedPacketLayer.Build()),
        // placed by the layer just built
        Made<TipsManager>(static _ => TipsManager.FindOrMake()),
        Made<AdOverlayView>(static _ => AdOverlay.Build()),
    ];

    static readonly RunService[] ForServer =
    [
        Made<ZubCoreManager>(static _ => ToolkitServices.CreateCoreManager()),
        Made<DailyRewardsManager>(static _ => ToolkitServices.CreateDailyRewards()),
        // its start, in the next frame, starts the configuration load and everything that follows from it
        Made<GameConfigManager>(static _ => GameConfigManager.FindOrMake()!),
        Made<ReenterAd>(static _ => ReenterAd.FindOrMake()!),
    ];

    /// <summary>Registers every run service of both phases; the world's registry makes none until its phase comes.</summary>
    public static void Register(IServiceCollection services)
    {
        services.AddSingleton<RunServiceGate>();
        foreach (var (phase, name) in new[] { (ForBoard, BoardPhase), (ForServer, ServerPhase) })
            foreach (var service in phase)
                services.AddSingleton(service.Type, registry =>
                {
                    var world = registry.GetRequiredService<World>();
                    return registry.GetRequiredService<RunServiceGate>().Make(service.Type, name, () => service.Make(world));
                });
    }

    /// <summary>The services the board screen plays with; none of them reads the run's server address.</summary>
    public static void CreateForBoard(World world) => Create(world, ForBoard);

    /// <summary>The services that read the run's server address, made once it is settled.</summary>
    public static void CreateForServer(World world)
    {
        // the red-packet layer was made with the board, perhaps before the address came: its document follows the run's server
        if (GameRun.Current.Server.RedPacketConfigUrl is { } redPacketDocument) RedPacketManager.Instance.SetRemoteDefaultUrl(redPacketDocument);
        Create(world, ForServer);
    }

    static void Create(World world, RunService[] phase)
    {
        var gate = world.Services.GetRequiredService<RunServiceGate>();
        foreach (var service in phase)
        {
            gate.Allow(service.Type);
            world.Services.GetRequiredService(service.Type);
        }
    }

    static RunService Made<T>(Func<World, T> make) where T : class => new(typeof(T), world => make(world));

    static AudioManager CreateAudio(World world)
    {
        var holder = new GameObject("AudioManager");
        var sfx = holder.AddComponent<AudioSource>();
        var music = holder.AddComponent<AudioSource>();
        return holder.AddComponent<AudioManager>(m =>
        {
            m.sfxSource = sfx;
            m.musicSource = music;
            m.listSfx = LoadClips(world, SfxClips);
            m.listMusic = LoadClips(world, MusicClips);
            m.sfxReachedEventArgs = Icons("sound_on", "sound_off");
            m.musicReachedEventArgs = Icons("music_on", "music_off");
        });
    }

    static List<AudioClip> LoadClips(World world, string[] names)
    {
        var clips = new List<AudioClip>();
        foreach (var name in names)
            if (AudioClips.Load(world.Backend.Audio, "sounds/" + name) is { } clip) clips.Add(clip);
        return clips;
    }

    static AudioReachedEventArgs Icons(string on, string off) =>
        new() { spriteOn = Sprite.Load("images/" + on), spriteOff = Sprite.Load("images/" + off) };

    sealed record RunService(Type Type, Func<World, object> Make);
}
