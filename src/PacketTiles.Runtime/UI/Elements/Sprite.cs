using System.Runtime.CompilerServices;

namespace PacketTiles.Runtime;

/// <summary>A texture to draw in an <see cref="Image"/>, loaded from a built-in PNG resource.</summary>
public sealed class Sprite(TextureHandle texture)
{
    // textures belong to the backend that loaded them, so each backend has its own cache
    static readonly ConditionalWeakTable<IBackend, Dictionary<string, Sprite?>> Loaded = new();

    public TextureHandle texture { get; } = texture;
    public string name => texture.Name;
    public int width => texture.Width;
    public int height => texture.Height;

    /// <summary>The sprite of the PNG resource at <paramref name="path"/> ("images/star"), loaded once; null when missing.</summary>
    public static Sprite? Load(string path)
    {
        var backend = World.Current.Backend;
        var cache = Loaded.GetOrCreateValue(backend);
        if (cache.TryGetValue(path, out var known)) return known;
        Sprite? sprite = null;
        if (Resources.LoadBytes(path) is { } png) sprite = new Sprite(backend.LoadTexture(path, png));
        else Log.Warning("Sprite missing: " + path);
        cache[path] = sprite;
        return sprite;
    }
}
