namespace PacketTiles.Runtime;

/// <summary>What the game asked of the audio device, in order.</summary>
public sealed record AudioEvent(string Kind, int Channel, string? Clip, bool Loop = false);

/// <summary>An audio device that plays nothing and records every request.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    readonly List<AudioEvent> _events = new();
    readonly Dictionary<int, bool> _muted = new();

    public bool IsReady => true;
    public IReadOnlyList<AudioEvent> Events => _events;
    public bool MasterMuted { get; set; }

    public bool IsMuted(int channel) => _muted.GetValueOrDefault(channel);

    public bool Load(AudioClip clip) => true;
    public void Play(int channel, AudioClip clip, bool loop) => _events.Add(new("play", channel, clip.name, loop));
    public void PlayOneShot(int channel, AudioClip clip) => _events.Add(new("oneshot", channel, clip.name));
    public void Stop(int channel) => _events.Add(new("stop", channel, null));
    public void SetMuted(int channel, bool muted) => _muted[channel] = muted;
    public void Update() { }
}
