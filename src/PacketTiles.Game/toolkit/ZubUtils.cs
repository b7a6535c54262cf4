using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The toolkit's shared constants and its one way of opening an address.</summary>
public static class ZubUtils
{
    public const string KeySfx = "KEY_SFX";
    public const string KeyMusic = "KEY_MUSIC";

    /// <summary>How long one of the toolkit's requests may take before it counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens a web address in the system browser. Only absolute http and https addresses are opened: any other
    /// scheme (a file, a script, an app's own) is refused with a warning; an empty one does nothing.
    /// </summary>
    public static void OpenURL(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            Log.Warning("OpenURL refused, not a web address: " + url);
            return;
        }
        UrlOpener.Current(uri.AbsoluteUri);
    }
}
