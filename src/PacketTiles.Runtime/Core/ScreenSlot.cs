using Microsoft.Extensions.DependencyInjection;

namespace PacketTiles.Runtime;

/// <summary>
/// The one <typeparamref name="T"/> the screen on show placed, kept in the screen's scope: a screen load drops it
/// with the screen's objects, so no reader meets the copy of a screen that is gone.
/// </summary>
public sealed class ScreenSlot<T> where T : class
{
    /// <summary>The current world's slot for the screen on show.</summary>
    public static ScreenSlot<T> Current => World.Current.ScreenServices.GetRequiredService<ScreenSlot<T>>();

    public T? Value { get; set; }
}
