using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>Esc opens the pause panel through the button a player would click.</summary>
public sealed class BoardScreenPauseKey : Component
{
    public Button openButton = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) openButton.Click();
    }
}
