using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The panel asking the player to rate the game; once rated it never shows again.</summary>
public sealed class RateUsPanel : Component
{
    public const string KeyRateUs = "RateUs";

    sealed class Listeners
    {
        public Action? onRateUs;
    }

    /// <summary>Listeners of a rating, for the run.</summary>
    public static event Action OnRateUs
    {
        add => GameRun.Current.State<Listeners>().onRateUs += value;
        remove => GameRun.Current.State<Listeners>().onRateUs -= value;
    }

    public void ShowPanel()
    {
        if (PlayerPrefs.GetInt(KeyRateUs) != 1) gameObject.SetActive(true);
    }

    public void HandleBtnRateUs_Click()
    {
        GameRun.Current.State<Listeners>().onRateUs?.Invoke();
        PlayerPrefs.SetInt(KeyRateUs, 1);
        HidePanel();
    }

    public void HidePanel() => gameObject.SetActive(false);
}
