/*
 * Keeps what sounds on one channel: a looping stream that it opens and unloads itself, and voices
 * borrowed from clips. Update has to run regularly, as it feeds the stream and drops voices that
 * have ended.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>One numbered channel: an optional looping stream and the voices it started.</summary>
internal sealed class AudioChannel
{
    private readonly List<Sound> _voices = new();
    private Music _music;
    private bool _hasMusic;
    private bool _muted;

    private float Volume => _muted ? 0 : 1;

    public void PlayLooping(LoadedClip clip)
    {
        // Also unloads the previous stream, whose only handle the next line overwrites.
        Stop();
        _music = clip.OpenLoopingStream();
        _hasMusic = true;
        Rl.SetMusicVolume(_music, Volume);
        Rl.PlayMusicStream(_music);
    }

    public void PlayVoice(LoadedClip clip)
    {
        var voice = clip.TakeVoice();
        Rl.SetSoundVolume(voice, Volume);
        Rl.PlaySound(voice);
        _voices.Add(voice);
    }

    public void Stop()
    {
        foreach (var voice in _voices) Rl.StopSound(voice);
        _voices.Clear();
        if (!_hasMusic) return;
        Rl.StopMusicStream(_music);
        Rl.UnloadMusicStream(_music);
        _hasMusic = false;
    }

    public void SetMuted(bool muted)
    {
        _muted = muted;
        foreach (var voice in _voices) Rl.SetSoundVolume(voice, Volume);
        if (_hasMusic) Rl.SetMusicVolume(_music, Volume);
    }

    public void Update()
    {
        if (_hasMusic) Rl.UpdateMusicStream(_music);
        // An ended voice counts as idle and its clip may hand it to another channel, so keeping it
        // here would let this channel stop or mute that one's sound.
        _voices.RemoveAll(voice => !Rl.IsSoundPlaying(voice));
    }
}
