/*
 * Plays clips on numbered channels, each created on first use. A clip is turned into a LoadedClip
 * once, by Load or by the first play, and the result is kept both in the clip's Native and in a
 * list that Dispose frees. Update must be called regularly to keep streams fed.
 */
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Audio through Raylib. Without a device some Raylib audio calls crash, so every call checks for one first
/// and does nothing when there is none. The device opens on a worker, beside the window, and the first call
/// waits for it.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, AudioChannel> _channels = new();
    private readonly List<LoadedClip> _clips = new();
    private readonly Task _opening = Task.Run(Rl.InitAudioDevice);
    private bool _masterMuted;

    public bool IsReady
    {
        get
        {
            // Blocks until the worker has finished opening the device; afterwards it returns at
            // once.
            _opening.Wait();
            return Rl.IsAudioDeviceReady();
        }
    }

    public bool Load(AudioClip clip)
    {
        if (clip.Native is LoadedClip) return true;
        if (!IsReady) return false;
        var loaded = LoadedClip.TryLoad(clip.Data);
        if (loaded is null) return false;
        _clips.Add(loaded);
        clip.Native = loaded;
        return true;
    }

    public void Play(int channel, AudioClip clip, bool loop)
    {
        if (!IsReady || !Load(clip)) return;
        var target = Channel(channel);
        var loaded = (LoadedClip)clip.Native!;
        if (loop)
        {
            target.PlayLooping(loaded);
            return;
        }
        // A plain play replaces what the channel was playing, whereas PlayOneShot adds a voice on
        // top.
        target.Stop();
        target.PlayVoice(loaded);
    }

    public void PlayOneShot(int channel, AudioClip clip)
    {
        if (!IsReady || !Load(clip)) return;
        Channel(channel).PlayVoice((LoadedClip)clip.Native!);
    }

    public void Stop(int channel)
    {
        if (IsReady && _channels.TryGetValue(channel, out var target)) target.Stop();
    }

    public void SetMuted(int channel, bool muted)
    {
        // Creates the channel if need be, so a mute set before the first play still holds for it.
        if (IsReady) Channel(channel).SetMuted(muted);
    }

    public bool MasterMuted
    {
        get => _masterMuted;
        set
        {
            // Stored even without a device, so the getter returns what was set.
            _masterMuted = value;
            if (IsReady) Rl.SetMasterVolume(value ? 0 : 1);
        }
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var channel in _channels.Values) channel.Update();
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // The order matters: channels let go of their streams and voices first, because these use
        // the clips' memory and samples, then the clips are freed, and the device closes last.
        foreach (var channel in _channels.Values) channel.Stop();
        foreach (var clip in _clips) clip.Dispose();
        Rl.CloseAudioDevice();
    }

    private AudioChannel Channel(int channel)
    {
        if (!_channels.TryGetValue(channel, out var target)) _channels[channel] = target = new AudioChannel();
        return target;
    }
}
