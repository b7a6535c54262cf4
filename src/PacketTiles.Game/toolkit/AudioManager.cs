/*
 * Drives one audio source for effects and one for music, each with an on/off flag mirrored in
 * PlayerPrefs. The Get methods load a flag and the Switch methods flip it; both then call the
 * matching Set method, which mutes the source, updates the icons passed in and tells the run's
 * listeners. Muting is separate from playing, so the Play methods do not look at the flags. Both
 * sources must be assigned before Initialization runs, because it applies the stored flags to them
 * at once.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The icons of a sound switch button in its two states.</summary>
public sealed class AudioReachedEventArgs
{
    public Sprite? spriteOn;
    public Sprite? spriteOff;
}

/// <summary>A name-to-clip pair.</summary>
public sealed class AudioInfo
{
    public string KeyAudio = "";
    public AudioClip? Source;
}

/// <summary>
/// Plays the game's music and sound effects on two channels, with an on/off switch for each that
/// persists across runs; switch buttons' icons follow the switches.
/// </summary>
public sealed class AudioManager : PersistentSingletonComponent<AudioManager>
{
    // the switches' listeners belong to the run, so a later run never calls an icon of an earlier one
    sealed class Listeners
    {
        public Action<AudioReachedEventArgs>? sfx;
        public Action<AudioReachedEventArgs>? music;
    }

    static Listeners OfRun => GameRun.Current.State<Listeners>();

    public static event Action<AudioReachedEventArgs> OnChangeSfxValue
    {
        add => OfRun.sfx += value;
        remove => OfRun.sfx -= value;
    }

    public static event Action<AudioReachedEventArgs> OnChangeMusicValue
    {
        add => OfRun.music += value;
        remove => OfRun.music -= value;
    }

    public List<AudioClip> listSfx = new();
    public List<AudioClip> listMusic = new();
    public AudioSource sfxSource = null!;
    public AudioSource musicSource = null!;
    public AudioReachedEventArgs sfxReachedEventArgs = new();
    public AudioReachedEventArgs musicReachedEventArgs = new();
    public bool isOneButtonSelect;
    public bool isEnableSfx;
    public bool isEnableMusic;

    public bool IsEnableSfx
    {
        get => isEnableSfx;
        set
        {
            // Only the flag and the stored 1 or 0 change here; the source keeps its mute state
            // until SetSfxSource runs.
            isEnableSfx = value;
            PlayerPrefs.SetInt(ZubUtils.KeySfx, value ? 1 : 0);
        }
    }

    public bool IsEnableMusic
    {
        get => isEnableMusic;
        set
        {
            isEnableMusic = value;
            PlayerPrefs.SetInt(ZubUtils.KeyMusic, value ? 1 : 0);
        }
    }

    protected override void Initialization()
    {
        // An empty list means there are no icons to update, but the mute state is applied and
        // listeners are still called.
        GetSfx(new List<Image>());
        GetMusic(new List<Image>());
    }

    public void GetSfx(IReadOnlyList<Image>? images)
    {
        // With nothing stored the default 1 turns sound on. Any stored value other than 1 reads as
        // off, and the setter writes it back as 0.
        IsEnableSfx = PlayerPrefs.GetInt(ZubUtils.KeySfx, 1) == 1;
        SetSfxSource(images);
    }

    public void GetMusic(IReadOnlyList<Image>? images)
    {
        IsEnableMusic = PlayerPrefs.GetInt(ZubUtils.KeyMusic, 1) == 1;
        SetMusicSource(images);
    }

    public void SwitchSfxVolume() => SwitchSfxVolume(null);

    public void SwitchSfxVolume(IReadOnlyList<Image>? images)
    {
        IsEnableSfx = !IsEnableSfx;
        SetSfxSource(images);
    }

    public void SwitchMusicVolume() => SwitchMusicVolume(null);

    public void SwitchMusicVolume(IReadOnlyList<Image>? images)
    {
        IsEnableMusic = !IsEnableMusic;
        SetMusicSource(images);
    }

    public void SetSfxSource(IReadOnlyList<Image>? images)
    {
        sfxSource.mute = !isEnableSfx;
        // With a single button for both channels, the effects flag mutes the music source too,
        // while isEnableMusic keeps its value.
        if (isOneButtonSelect) musicSource.mute = !isEnableSfx;
        SetIcons(images, sfxReachedEventArgs, isEnableSfx);
        // Listeners receive only the pair of sprites, so one that needs the state itself has to
        // read IsEnableSfx, which is already up to date here.
        OfRun.sfx?.Invoke(sfxReachedEventArgs);
    }

    public void SetMusicSource(IReadOnlyList<Image>? images)
    {
        musicSource.mute = !isEnableMusic;
        SetIcons(images, musicReachedEventArgs, isEnableMusic);
        OfRun.music?.Invoke(musicReachedEventArgs);
    }

    public void PlaySfx(string sfxName, bool isOneShot)
    {
        // The name must match exactly, including case; the first match wins, and an unknown name
        // plays nothing.
        var clip = listSfx.Find(c => c.name == sfxName);
        if (clip != null) PlaySfx(clip, isOneShot);
    }

    public void PlaySfx(AudioClip clip, bool isOneShot)
    {
        if (isOneShot)
        {
            // The looping branch below leaves loop set on this same source, so a one-shot clears
            // it first.
            sfxSource.loop = false;
            sfxSource.PlayOneShot(clip);
            return;
        }
        sfxSource.clip = clip;
        sfxSource.loop = true;
        sfxSource.Play();
    }

    public void PlayMusic(string musicName, bool isLoop)
    {
        // Stopping comes before the lookup, so an unknown name leaves silence and not the previous
        // track.
        musicSource.Stop();
        var clip = listMusic.Find(c => c.name == musicName);
        if (clip == null) return;
        musicSource.clip = clip;
        musicSource.loop = isLoop;
        musicSource.Play();
    }

    public void StopMusic() => musicSource.Stop();

    static void SetIcons(IReadOnlyList<Image>? images, AudioReachedEventArgs args, bool on)
    {
        if (images == null) return;
        foreach (var image in images) image.sprite = on ? args.spriteOn : args.spriteOff;
    }
}
