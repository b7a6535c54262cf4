using PacketTiles.Game.Screens;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>The objects that outlive every screen: the audio manager and the red-packet and ad layers.</summary>
public static class GameServices
{
    static readonly string[] SfxClips = ["GameOver", "button", "Move-Success"];
    static readonly string[] MusicClips = ["bg3"];

    public static void Create(World world)
    {
        CreateAudio(world);
        RedPacketLayer.Build();
        AdOverlay.Build();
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
