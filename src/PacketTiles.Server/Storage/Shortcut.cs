namespace PacketTiles.Server.Storage;

/// <summary>An answer that a read could give without a change, or none when the change must run.</summary>
internal readonly record struct Shortcut<T>(bool Known, T Value)
{
    public static Shortcut<T> Answer(T value) => new(true, value);

    public static Shortcut<T> None => default;
}
