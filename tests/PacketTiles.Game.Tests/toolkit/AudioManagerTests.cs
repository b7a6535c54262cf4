/*
 * Checks AudioManager in a headless world whose audio device records each stop, play and one-shot
 * as an event. The constructor builds a world over one preference store and places a manager with
 * two sources, two effect clips and one music clip. Tests then call the manager and compare the
 * device's events, mute states, stored keys and icon sprites. Restart swaps in a new world on the
 * same store, so a switch saved earlier must be picked up by the new manager.
 */
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Shared instances: Place hands these to the manager, and the tests compare icons with
    /// Assert.Same, so an equal but separate sprite would fail.
    /// </summary>
    static readonly Sprite SoundOn = Icon("sound_on"), SoundOff = Icon("sound_off");
    static readonly Sprite MusicOn = Icon("music_on"), MusicOff = Icon("music_off");

    // one store for the test, so a restart finds what the run before it saved
    readonly PreferenceStore _prefs = new();
    /// <summary>
    /// Replaced by Restart. Device reads through this field, so after a restart it shows only the
    /// new world's events.
    /// </summary>
    SingletonWorld _world;

    public AudioManagerTests()
    {
        _world = new SingletonWorld(_prefs);
        Audio = Place();
    }

    /// <summary>
    /// Reassigned after each restart; a manager kept in a local variable would belong to the
    /// disposed world.
    /// </summary>
    AudioManager Audio { get; set; }
    RecordingAudio Device => _world.Backend.Audio;

    public void Dispose() => _world.Dispose();

    /// <summary>One switch as the settings screen sees it.</summary>
    public sealed record Switch(
        string Key,
        Func<AudioManager, bool> IsOn,
        Action<AudioManager, IReadOnlyList<Image>> Toggle,
        Action<AudioManager, IReadOnlyList<Image>> Read,
        Func<AudioManager, AudioSource> Source,
        Sprite On,
        Sprite Off)
    {
        /// <summary>
        /// The delegates take the manager as an argument instead of capturing one, so the same
        /// entry works on the manager before and after a restart.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, Switch> All = new Dictionary<string, Switch>
        {
            ["sfx"] = new("KEY_SFX", m => m.IsEnableSfx, (m, i) => m.SwitchSfxVolume(i), (m, i) => m.GetSfx(i), m => m.sfxSource, SoundOn, SoundOff),
            ["music"] = new("KEY_MUSIC", m => m.IsEnableMusic, (m, i) => m.SwitchMusicVolume(i), (m, i) => m.GetMusic(i), m => m.musicSource, MusicOn, MusicOff),
        };
    }

    public static TheoryData<string> Switches => ["sfx", "music"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_starts_on_toggles_into_its_key_and_icons_and_keeps_its_state_after_a_restart(string name)
    {
        var sw = Switch.All[name];
        // Two icons, because a toggle must set the sprite of each image in the list, not just the
        // first.
        var icons = new[] { NewIcon(), NewIcon() };
        // reading the switch at start stores it
        Assert.Equal((true, 1, false), (sw.IsOn(Audio), PlayerPrefs.GetInt(sw.Key, -1), sw.Source(Audio).mute));

        // Off is stored as 0. The -1 default in these checks would show a key that was never
        // written, which 0 could not.
        sw.Toggle(Audio, icons);
        Assert.Equal((false, 0, true), (sw.IsOn(Audio), PlayerPrefs.GetInt(sw.Key, -1), sw.Source(Audio).mute));
        Assert.All(icons, i => Assert.Same(sw.Off, i.sprite));

        // Nothing is toggled in the new run, so the off state and the muted source can only come
        // from the 0 in the store.
        Restart();
        Assert.Equal((false, true), (sw.IsOn(Audio), sw.Source(Audio).mute));
        sw.Read(Audio, icons);
        Assert.All(icons, i => Assert.Same(sw.Off, i.sprite));

        // Toggling starts from the loaded state, so off turns to on and the key goes from 0 back
        // to 1.
        sw.Toggle(Audio, icons);
        Assert.Equal((true, 1, false), (sw.IsOn(Audio), PlayerPrefs.GetInt(sw.Key, -1), sw.Source(Audio).mute));
        Assert.All(icons, i => Assert.Same(sw.On, i.sprite));
    }

    [Fact]
    public void Listeners_hear_every_read_and_change_of_a_switch_with_its_icons()
    {
        var heard = new List<AudioReachedEventArgs>();
        void Hear(AudioReachedEventArgs args) => heard.Add(args);
        // The listeners must be attached before the manager is placed, as its first read of both
        // switches already raises the events. That gives sfx, music; the two toggles below add
        // sfx, music again, four in all.
        Restart(() =>
        {
            AudioManager.OnChangeSfxValue += Hear;
            AudioManager.OnChangeMusicValue += Hear;
        });
        Audio.SwitchSfxVolume();
        Audio.SwitchMusicVolume();

        var sfx = Audio.sfxReachedEventArgs;
        var music = Audio.musicReachedEventArgs;
        Assert.Equal([sfx, music, sfx, music], heard);
    }

    [Fact]
    public void Effects_play_by_exact_name_one_shots_overlap_and_a_missing_name_plays_nothing()
    {
        // The capital B matches no clip, so this call leaves no event: four calls, three events.
        Audio.PlaySfx("Button", true);
        Audio.PlaySfx("button", true);
        Audio.PlaySfx("button", true);
        // With false the clip goes through the source itself and loops, where true gives a
        // one-shot. That is why sfxSource.clip ends up as the second clip, GameOver.
        Audio.PlaySfx("GameOver", false);

        // The channel number is read from the first event, so the test fixes no number but still
        // demands that all three events share one channel.
        var channel = Device.Events[0].Channel;
        Assert.Equal(
            [new("oneshot", channel, "button"), new("oneshot", channel, "button"), new AudioEvent("play", channel, "GameOver", Loop: true)],
            Device.Events);
        Assert.Same(Audio.listSfx[1], Audio.sfxSource.clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_stops_before_it_plays_and_a_missing_name_leaves_it_stopped(bool isLoop)
    {
        Audio.PlayMusic("bg3", isLoop);
        // The last event so far is the play that PlayMusic ends with. Each call stops first: stop,
        // play for bg3, stop alone for the missing name, stop, play again, then the stop of
        // StopMusic, six events.
        var channel = Device.Events[^1].Channel;
        Audio.PlayMusic("nothing", isLoop);
        Audio.PlayMusic("bg3", isLoop);
        Audio.StopMusic();

        Assert.Equal(
            [Stop(channel), new("play", channel, "bg3", isLoop), Stop(channel), Stop(channel), new("play", channel, "bg3", isLoop), Stop(channel)],
            Device.Events);
    }

    [Fact]
    public void A_switched_off_channel_keeps_playing_silently_and_is_heard_again_where_it_has_got_to()
    {
        Audio.PlayMusic("bg3", true);
        Audio.SwitchMusicVolume();
        Audio.SwitchSfxVolume();
        // The effects switch is already off here, yet the one-shot must still reach the device;
        // muting silences the source and does not skip the call.
        Audio.PlaySfx("button", true);

        Assert.True(Muted("bg3"));
        Assert.True(Muted("button"));
        Assert.Equal(["stop", "play", "oneshot"], Device.Events.Select(e => e.Kind));

        Audio.SwitchMusicVolume();
        Assert.False(Muted("bg3"));
        // Still three events: switching back on only unmutes. A new play event would mean that the
        // music had started over.
        Assert.Equal(3, Device.Events.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_one_button_the_effects_switch_mutes_and_unmutes_the_music_too(bool isOneButtonSelect)
    {
        Audio.isOneButtonSelect = isOneButtonSelect;
        Audio.PlayMusic("bg3", true);
        Audio.PlaySfx("button", true);

        Audio.SwitchSfxVolume();
        // The music follows the effects switch only in one-button mode, so the expected mute of
        // bg3 is the flag itself.
        Assert.Equal((true, isOneButtonSelect), (Muted("button"), Muted("bg3")));

        Audio.SwitchSfxVolume();
        Assert.Equal((false, false), (Muted("button"), Muted("bg3")));
        // The music must also count as enabled after the two toggles, not just be audible.
        Assert.True(Audio.IsEnableMusic);
    }

    [Fact]
    public void A_second_manager_placed_later_removes_its_holder_and_leaves_the_switches_alone()
    {
        // Switched off first, so that the state differs from the starting one; if the second
        // manager reset the switches, the mute checked at the end would be lost.
        Audio.SwitchSfxVolume();
        var second = Place();
        _world.Step();

        Assert.Same(Audio, AudioManager.instance);
        Assert.False(second.gameObject.IsAlive);
        Assert.True(Audio.sfxSource.mute);
    }

    // a new run on the same preference store; what is given runs in it before the manager is placed
    void Restart(Action? beforePlace = null)
    {
        // The old world is disposed before the new one is made, and the manager comes last, so
        // beforePlace can subscribe in the new world ahead of the first read.
        _world.Dispose();
        _world = new SingletonWorld(_prefs);
        beforePlace?.Invoke();
        Audio = Place();
    }

    // as the layout places it: two channels, the clips and icons set before its creation callback
    static AudioManager Place()
    {
        var holder = new GameObject("AudioManager");
        var sfx = holder.AddComponent<AudioSource>();
        var music = holder.AddComponent<AudioSource>();
        return holder.AddComponent<AudioManager>(m =>
        {
            m.sfxSource = sfx;
            m.musicSource = music;
            // The order matters to the effects test, which expects GameOver at index 1.
            m.listSfx = [Clip("button"), Clip("GameOver")];
            m.listMusic = [Clip("bg3")];
            m.sfxReachedEventArgs = new() { spriteOn = SoundOn, spriteOff = SoundOff };
            m.musicReachedEventArgs = new() { spriteOn = MusicOn, spriteOff = MusicOff };
        });
    }

    /// <summary>
    /// Finds the channel on which the clip was last played and asks the device for its present mute
    /// state. Last throws if the clip was never played, so play it before asking.
    /// </summary>
    bool Muted(string clip) => Device.IsMuted(Device.Events.Last(e => e.Clip == clip).Channel);

    static AudioEvent Stop(int channel) => new("stop", channel, null);
    static AudioClip Clip(string name) => new(name, []);
    static Sprite Icon(string name) => new(new TextureHandle(name, 1, 1, null));
    static Image NewIcon() => new GameObject("Icon").AddComponent<Image>();
}
