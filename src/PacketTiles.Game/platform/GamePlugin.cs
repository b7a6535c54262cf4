using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Platform;

/// <summary>Platform shim for the screen size and the store prompts; this platform shows no prompt, the update plug-in stand-in keeps it.</summary>
public class GamePlugin
{
    public float screenBoundsWidth() => GameUtils.screenBoundsWidth();

    public float screenBoundsHeight() => GameUtils.screenBoundsHeight();

    public void showCommentPrompt()
    {
    }

    public void showUpdatePrompt(bool forceUpdate, string title, string desc, string updateURL) =>
        UpdatePlugIn.showUpdatePrompt(forceUpdate, title, desc, updateURL);
}
