namespace PacketTiles.Runtime;

/// <summary>
/// Marks an object as a panel of its screen, so tools can tell which panels a player sees. A panel that
/// captures input hides every key, swipe, click and the focus from what lies below it while it is shown.
/// </summary>
public sealed class ScreenPanel : Component
{
    public bool capturesInput;

    /// <summary>
    /// Stays drawn where it is, even on a canvas above, but takes no input while any panel captures it: an ad strip
    /// belongs to the page it is placed on, not to a dialog opened over that page.
    /// </summary>
    public bool yieldsToCaptures;

    /// <summary>What Esc does while this is the top capturing panel; null when Esc should not close it.</summary>
    public Action? onEscape;

    /// <summary>
    /// What Enter does while one of this panel's text fields has the focus, or while nothing has it and this is the
    /// top capturing panel; null when Enter only ends editing. A focused button still takes its own Enter.
    /// </summary>
    public Action? onSubmit;
}
