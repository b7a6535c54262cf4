using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>Esc opens the pause panel or closes it, through the very buttons a player would click.</summary>
public sealed class BoardScreenPauseKey : Component
{
    public GameObject pausePanel = null!;
    /// <summary>Panels over which the pause panel does not open (settings, game over).</summary>
    public GameObject[] blockingPanels = [];
    public Button openButton = null!;
    public Button closeButton = null!;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (pausePanel.activeSelf) closeButton.Click();
        else if (!Array.Exists(blockingPanels, p => p.activeSelf)) openButton.Click();
    }
}
