using System.Runtime.CompilerServices;

namespace PacketTiles.Runtime;

/// <summary>Loads built-in sound clips once per audio device and hands them to it.</summary>
public static class AudioClips
{
    // per device: a later run in the process has a device of its own, which must be given the clips too
    static readonly ConditionalWeakTable<IAudioDevice, Dictionary<string, AudioClip?>> ByDevice = new();

    /// <summary>The clip at a resource path such as "sounds/bg3", named by its file name; null when missing.</summary>
    public static AudioClip? Load(IAudioDevice device, string resourcePath)
    {
        var loaded = ByDevice.GetOrCreateValue(device);
        lock (loaded)
        {
            if (loaded.TryGetValue(resourcePath, out var known)) return known;
            var bytes = Resources.LoadBytes(resourcePath);
            AudioClip? clip = null;
            if (bytes != null)
            {
                clip = new AudioClip(Path.GetFileName(resourcePath), bytes);
                if (!device.Load(clip)) Log.Warning("Sound clip cannot be played: " + resourcePath);
            }
            else Log.Warning("Sound clip missing: " + resourcePath);
            loaded[resourcePath] = clip;
            return clip;
        }
    }
}
