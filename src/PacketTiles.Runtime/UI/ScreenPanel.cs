namespace PacketTiles.Runtime;

/// <summary>
/// Marks an object as a panel of its screen, so tools can tell which panels a player sees. A panel that
/// captures input hides every key, swipe and click from what lies below it while it is shown.
/// </summary>
public sealed class ScreenPanel : Component
{
    public bool capturesInput;

    /// <summary>What Esc does while this is the top capturing panel; null when Esc should not close it.</summary>
    public Action? onEscape;
}
