namespace PacketTiles.Runtime;

/// <summary>A playback channel: one current clip (looping or not) plus one-shot clips on top.</summary>
public sealed class AudioSource : Component
{
    static int _nextChannel;
    readonly int _channel = Interlocked.Increment(ref _nextChannel);
    bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    /// <summary>A muted channel keeps playing silently.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Device.SetMuted(_channel, value);
        }
    }

    IAudioDevice Device => gameObject.world.Backend.Audio;

    public void Play()
    {
        if (clip != null) Device.Play(_channel, clip, loop);
    }

    public void PlayOneShot(AudioClip oneShot) => Device.PlayOneShot(_channel, oneShot);

    public void Stop() => Device.Stop(_channel);

    protected override void OnDestroy() => Device.Stop(_channel);
}
