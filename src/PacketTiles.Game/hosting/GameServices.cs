using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Screens;
using PacketTiles.Game.Tracking;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// The one ordered place where the objects that outlive every screen are made, each on a root object of its own,
/// on the main thread, in two parts. What the board screen needs comes first: the two dispatchers, so no callback
/// from another thread ever has to make one; then the trackers, the audio manager, the red-packet and ad layers.
/// What calls the run's server comes once its address is settled (an embedded server listens, or the run is
/// offline): the toolkit, and last the start-up wiring.
/// </summary>
public static class GameServices
{
    static readonly string[] SfxClips = ["GameOver", "button", "Move-Success"];
    static readonly string[] MusicClips = ["bg3"];

    /// <summary>The services the board screen plays with; none of them reads the run's server address.</summary>
    public static void CreateForBoard(World world)
    {
        _ = MainThreadDispatcher.Instance;
        _ = RedPacket.MainThreadDispatcher.Instance;
        _ = DataTrackingManager.Instance;
        CreateAudio(world);
        RedPacketLayer.Build();
        AdOverlay.Build();
    }

    /// <summary>The services that read the run's server address, made once it is settled.</summary>
    public static void CreateForServer()
    {
        // the red-packet layer was made with the board, perhaps before the address came: its document follows the run's server
        if (GameRun.Current.Server.RedPacketConfigUrl is { } redPacketDocument) RedPacket.RedPacketManager.Instance.SetRemoteDefaultUrl(redPacketDocument);
        ToolkitServices.Create();
        // its start, in the next frame, starts the configuration load and everything that follows from it
        _ = GameConfigManager.Instance;
    }

    static void CreateAudio(World world)
    {
        var holder = new GameObject("AudioManager");
        var sfx = holder.AddComponent<AudioSource>();
        var music = holder.AddComponent<AudioSource>();
        holder.AddComponent<AudioManager>(m =>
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
}
