using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>Another game of the studio and where to get it.</summary>
public sealed class MoreGameInfo
{
    public string NameGame = "";
    public string LinkGooglePlay = "";
    public string LinkApple = "";
}

/// <summary>A button that opens another game's store page.</summary>
public sealed class MoreGameButton : Component
{
    public Button? btnMoreGame;
    public MoreGameInfo moreGameInfo = new();

    protected override void Start()
    {
        btnMoreGame ??= GetComponent<Button>();
        btnMoreGame?.onClick.AddListener(HandleBtnMoreGame_Click);
    }

    public void HandleBtnMoreGame_Click() => ZubUtils.OpenURL(moreGameInfo.LinkGooglePlay);
}
