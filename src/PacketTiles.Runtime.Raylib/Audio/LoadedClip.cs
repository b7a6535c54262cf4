using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// A clip as Raylib holds it: a sound with aliases so one-shots can overlap, and a native copy of the WAV
/// bytes for looping streams, which read their data in place for as long as they play.
/// </summary>
internal sealed unsafe class LoadedClip : IDisposable
{
    private const int MaxVoices = 8;

    private readonly Sound _sound;
    private readonly List<Sound> _voices = new();
    private readonly byte* _wav;
    private readonly int _wavLength;
    private int _nextReused;

    private LoadedClip(Sound sound, byte[] wav)
    {
        _sound = sound;
        _voices.Add(sound);
        _wavLength = wav.Length;
        _wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_wav, wav.Length));
    }

    public static LoadedClip? TryLoad(byte[] wav)
    {
        var wave = Rl.LoadWaveFromMemory(".wav", wav);
        if (!Rl.IsWaveValid(wave)) return null;
        var sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        return Rl.IsSoundValid(sound) ? new LoadedClip(sound, wav) : null;
    }

    /// <summary>A voice that is free to play: an idle one, a new alias, or else the one that has played longest.</summary>
    public Sound TakeVoice()
    {
        foreach (var voice in _voices)
            if (!Rl.IsSoundPlaying(voice)) return voice;
        if (_voices.Count < MaxVoices)
        {
            var alias = Rl.LoadSoundAlias(_sound);
            _voices.Add(alias);
            return alias;
        }
        _nextReused = (_nextReused + 1) % _voices.Count;
        return _voices[_nextReused];
    }

    /// <summary>A new looping stream over the clip; the caller unloads it.</summary>
    public Music OpenLoopingStream()
    {
        fixed (byte* fileType = ".wav\0"u8)
        {
            var music = Rl.LoadMusicStreamFromMemory((sbyte*)fileType, _wav, _wavLength);
            music.Looping = true;
            return music;
        }
    }

    public void Dispose()
    {
        // aliases share the sound's samples, so they go first
        for (var i = 1; i < _voices.Count; i++) Rl.UnloadSoundAlias(_voices[i]);
        Rl.UnloadSound(_sound);
        NativeMemory.Free(_wav);
    }
}
