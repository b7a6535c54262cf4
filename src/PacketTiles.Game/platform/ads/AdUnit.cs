namespace PacketTiles.Game.Platform.Ads;

/// <summary>The load state of one unit id: nothing, a load under way (due when, and whether it will fill), or an ad ready.</summary>
internal sealed class AdUnit(AdKind kind, string id)
{
    public enum LoadState { Empty, Loading, Ready }

    public AdKind Kind { get; } = kind;
    public string Id { get; } = id;
    public LoadState State;
    public DateTimeOffset DueAt;
    public bool WillFill;
    /// <summary>Native ads loaded to be shown at once: where.</summary>
    public PixelRect? ShowWhenLoaded;
}
