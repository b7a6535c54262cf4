namespace PacketTiles.Runtime;

/// <summary>Loads built-in sound clips once and hands them to the audio device.</summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip?> Loaded = new();

    /// <summary>The clip at a resource path such as "sounds/bg3", named by its file name; null when missing.</summary>
    public static AudioClip? Load(IAudioDevice device, string resourcePath)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(resourcePath, out var known)) return known;
            var bytes = Resources.LoadBytes(resourcePath);
            AudioClip? clip = null;
            if (bytes != null)
            {
                clip = new AudioClip(Path.GetFileName(resourcePath), bytes);
                if (!device.Load(clip)) Log.Warning("Sound clip cannot be played: " + resourcePath);
            }
            else Log.Warning("Sound clip missing: " + resourcePath);
            Loaded[resourcePath] = clip;
            return clip;
        }
    }
}
