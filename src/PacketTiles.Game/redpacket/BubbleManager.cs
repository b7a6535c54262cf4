using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>
/// The toast-like tip of the red-packet layer: it rises a little above the panels, where it covers none of their
/// fields, and vanishes. A tip is asked for by its Chinese text and shown in the run's language.
/// </summary>
public sealed class BubbleManager : Component
{
    // canvas units from the centre: over the top of the tallest panel (the cash-out form reaches up to 550), clear of
    // the banner at the bottom, and inside the shortest canvas a window shape gives (1512 units high)
    const float RiseFrom = 610f;
    const float RiseTo = 680f;

    public static BubbleManager? Instance
    {
        get => RunSlot<BubbleManager>.Current.Value;
        private set => RunSlot<BubbleManager>.Current.Value = value;
    }

    public Text tipsText = null!;
    public Image tipsBG = null!;
    public Tween? tipsAnim;

    // the tip as asked for, whatever language shows it
    string _tip = "";

    protected override void Awake()
    {
        // the newest bubble wins
        if (Instance is { IsAlive: true } older && older != this) Destroy(older.gameObject);
        Instance = this;
        // no scale of its own: its canvas already fits 1080 units to the window's width
        tipsBG.transform.localScale = Vector3.One;
        Hide();
    }

    public void ShowTips(string tips)
    {
        EndTips();
        _tip = tips;
        tipsBG.transform.localPosition = new Vector3(0, RiseFrom, 0);
        tipsText.text = Lang.Instance.Localize(tips);
        tipsAnim = tipsBG.transform.DOLocalMove(new Vector3(0, RiseTo, 0), 2f).OnComplete(Hide);
        tipsText.gameObject.SetActive(true);
        tipsBG.enabled = true;
    }

    /// <summary>The tip rising now as the player reads it, in the run's language; null while none is.</summary>
    public string? ShownTip => tipsAnim is { } running && running.IsPlaying() ? tipsText.text : null;

    /// <summary>Whether this tip (as asked for) is the one rising now.</summary>
    public bool IsShowing(string tips) => tipsAnim is { } running && running.IsPlaying() && _tip == tips;

    /// <summary>Ends the tip rising now, if any, as its own end would.</summary>
    public void EndTips()
    {
        if (tipsAnim is not { } running || !running.IsActive()) return;
        // back to its start without its completion, then dropped so it does not linger paused
        running.Rewind();
        running.Kill();
        Hide();
    }

    public void ShowNoEnoughMoney() => ShowTips("金币不足");

    void Hide()
    {
        tipsText.gameObject.SetActive(false);
        tipsBG.enabled = false;
    }
}
