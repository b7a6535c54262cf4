/*
 * Checks that AudioClips loads a clip into each audio device once and reuses the clip object for
 * repeated requests. A temporary folder serves as the resource root, and two counting devices
 * record the names they are told to load.
 */
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.Audio;

public sealed class AudioClipsTests
{
    sealed class CountingDevice : IAudioDevice
    {
        public List<string> Loaded { get; } = new();
        public bool IsReady => true;
        public bool MasterMuted { get; set; }
        public bool Load(AudioClip clip)
        {
            Loaded.Add(clip.name);
            return true;
        }
        public void Play(int channel, AudioClip clip, bool loop) { }
        public void PlayOneShot(int channel, AudioClip clip) { }
        public void Stop(int channel) { }
        public void SetMuted(int channel, bool muted) { }
        public void Update() { }
    }

    [Fact]
    public void Each_device_is_given_a_clip_once_however_often_it_is_asked_for()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("sounds"));
        // Three bytes are not a playable WAV, but the counting device records only the clip's
        // name.
        File.WriteAllBytes(temp.File("sounds/bg3.wav"), [1, 2, 3]);
        // Declared after temp, so it is disposed before the folder it points at.
        using var root = Resources.UseRoot(temp.Path);
        var first = new CountingDevice();
        var second = new CountingDevice();

        var clip = AudioClips.Load(first, "sounds/bg3");
        Assert.Same(clip, AudioClips.Load(first, "sounds/bg3"));
        // The second device still needs its own load, although the clip was already loaded for the
        // first.
        AudioClips.Load(second, "sounds/bg3");

        Assert.Equal(["bg3"], first.Loaded);
        Assert.Equal(["bg3"], second.Loaded);
    }
}
