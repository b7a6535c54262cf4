namespace PacketTiles.Runtime;

/// <summary>
/// Audio playback in numbered channels. Without an audio device every call is a silent no-op.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Prepares a clip from WAV bytes; returns false when the data cannot be used.</summary>
    bool Load(AudioClip clip);

    /// <summary>Makes <paramref name="clip"/> the channel's clip and plays it from the start.</summary>
    void Play(int channel, AudioClip clip, bool loop);

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the channel plays.</summary>
    void PlayOneShot(int channel, AudioClip clip);

    void Stop(int channel);

    /// <summary>A muted channel keeps playing silently.</summary>
    void SetMuted(int channel, bool muted);

    /// <summary>Mutes everything without touching the channels' own mute state (full-screen ads).</summary>
    bool MasterMuted { get; set; }

    /// <summary>Called once per frame to feed streams.</summary>
    void Update();
}

/// <summary>A sound clip: its name, its WAV bytes and what the backend made of them.</summary>
public sealed class AudioClip(string name, byte[] data)
{
    public string name { get; } = name;
    public byte[] Data { get; } = data;
    public object? Native { get; set; }
}
