using PacketTiles.Game.Foundation;
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>The toast-like tip of the red-packet layer: it rises from below the centre and vanishes.</summary>
public sealed class BubbleManager : Component
{
    public static BubbleManager? Instance
    {
        get => RunSlot<BubbleManager>.Current.Value;
        private set => RunSlot<BubbleManager>.Current.Value = value;
    }

    public Text tipsText = null!;
    public Image tipsBG = null!;
    public Tween? tipsAnim;

    protected override void Awake()
    {
        // the newest bubble wins
        if (Instance is { IsAlive: true } older && older != this) Destroy(older.gameObject);
        Instance = this;
        tipsBG.transform.localScale = new Vector3(ScreenPixels.X / 1080f);
        tipsText.gameObject.SetActive(false);
        tipsBG.enabled = false;
    }

    public void ShowTips(string tips)
    {
        if (tipsAnim is { } running && running.IsPlaying())
        {
            // back to its start without its completion, then dropped so it does not linger paused
            running.Rewind();
            running.Kill();
        }
        var height = (int)ScreenPixels.Y;
        tipsBG.transform.localPosition = new Vector3(0, -(height / 5), 0);
        tipsText.text = tips;
        tipsAnim = tipsBG.transform.DOLocalMove(new Vector3(0, height / 4, 0), 2f).OnComplete(() =>
        {
            tipsText.gameObject.SetActive(false);
            tipsBG.enabled = false;
        });
        tipsText.gameObject.SetActive(true);
        tipsBG.enabled = true;
    }

    /// <summary>Whether this tip is the one rising now.</summary>
    public bool IsShowing(string tips) => tipsAnim is { } running && running.IsPlaying() && tipsText.text == tips;

    public void ShowNoEnoughMoney() => ShowTips("金币不足");

    Vector2 ScreenPixels => gameObject.world.Backend.ScreenSize;
}
