using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>
    /// The panel pop: showing makes it visible and springs it from half size; hiding shrinks it but leaves
    /// it visible, so each caller hides it when the returned tween completes.
    /// </summary>
    public Tween<Vector3> ObjShowAnim(GameObject obj, bool state)
    {
        // a tip belongs to the panel it was shown over: it ends when that panel closes or another opens over it
        BubbleManager.Instance?.EndTips();
        // the last pop of this panel gives way: a close still under way must not hide the panel shown again
        obj.transform.DOKill();
        if (!state)
        {
            obj.transform.localScale = Vector3.One;
            return obj.transform.DOScale(0.1f, PopOutSeconds).SetEase(Ease.InBack);
        }
        obj.SetActive(true);
        obj.transform.localScale = new Vector3(PopInFrom);
        return PopIn(obj.transform);
    }

    const float PopOutSeconds = 0.2f;
    const float PopInFrom = 0.5f;

    static Tween<Vector3> PopIn(Transform panel) => panel.DOScale(1f, 0.5f).SetEase(Ease.OutBack);

    // shown at once, so it holds the input, but drawn only once the panel it replaces has shrunk away: the two
    // panels' buttons never show together
    void PopInAfterPopOut(GameObject obj)
    {
        obj.transform.DOKill();
        obj.SetActive(true);
        obj.transform.localScale = Vector3.Zero;
        World.Current.Tweens.Sequence(obj)
            .Insert(PopOutSeconds, obj.transform.DOScale(PopInFrom, 0f))
            .Append(PopIn(obj.transform));
    }

    // pops a panel out, then hides what the caller names once it has shrunk
    void PopOut(GameObject panel, params GameObject[] hideAfter) =>
        ObjShowAnim(panel, false).OnComplete(() =>
        {
            foreach (var obj in hideAfter) obj.SetActive(false);
        });

    public void GetADHandler() => ShowWaitOpen();

    /// <summary>Offers the packet the server granted.</summary>
    public void ShowWaitOpen()
    {
        mask.SetActive(true);
        ShowVideoMark(WaitOpenVideoMark);
        ObjShowAnim(waitOpen, true);
        // at once, and without the end of a close under way, which would take the mask with it
        haveOpen.transform.DOKill();
        haveOpen.SetActive(false);
        getADAnim.Play();
        RefreshState();
    }

    public void WaitOpenHandler() => redPacketListener?.onOpen();

    /// <summary>Shows the amount of the packet just opened over the balance line.</summary>
    public void ShowHaveOpen(float moneyNum)
    {
        getADAnim.Pause();
        mask.SetActive(true);
        if (waitOpen.activeSelf)
        {
            PopOut(waitOpen, waitOpen);
            PopInAfterPopOut(haveOpen);
        }
        else
        {
            ObjShowAnim(haveOpen, true);
        }
        currRedNum.text = Money(moneyNum);
        ShowBalanceLines();
        allRedNum.transform.localPosition = new Vector3(0, 280, 0);
        currRedNum.gameObject.SetActive(true);
        RefreshState();
    }

    /// <summary>The balance panel: the opened-packet panel without a packet amount; while the server is away, the network tip.</summary>
    public void GetCashHandler()
    {
        if (IsServerAway)
        {
            ShowNetworkTip();
            return;
        }
        mask.SetActive(true);
        ObjShowAnim(haveOpen, true);
        ShowBalanceOnly();
    }

    public void CloseRedEnvelope()
    {
        if (haveOpen.activeSelf) PopOut(haveOpen, haveOpen, mask);
        if (waitOpen.activeSelf) PopOut(waitOpen, waitOpen, mask);
        RefreshState();
    }

    /// <summary>The reminder that a packet is waiting: a banner drops in, then flies into the waiting-packet icon.</summary>
    public void ShowHaveOneAnim()
    {
        if (isHaveOneAnimHavePlay) return;
        var banner = haveOne.transform;
        banner.localPosition = new Vector3(0, 452, 0);
        banner.localScale = Vector3.One;
        haveOneAnim = World.Current.Tweens.Sequence(haveOne)
            .Append(banner.DOLocalMove(new Vector3(0, 452 - 200, 0), 0.5f))
            .AppendInterval(0.5f)
            .Append(banner.DOScale(0.3f, 0.5f))
            .Join(banner.DOMove(getAD.transform.position, 0.5f))
            .OnComplete(() =>
            {
                haveOne.SetActive(false);
                mask.SetActive(false);
                getADAnim.Play();
                isHaveOneAnimHavePlay = false;
            });
        haveOne.SetActive(true);
        isHaveOneAnimHavePlay = true;
    }

    /// <summary>The text that tells how a packet is earned, on both packet panels.</summary>
    public void SetGetRedPacketTips(string desc)
    {
        if (getRedPacketTip1 == null)
        {
            Log.Error("RedPacketManager: the layout template is not bound (getRedPacketTip1 is missing)");
            return;
        }
        getRedPacketTip1.text = desc;
        getRedPacketTip2.text = desc;
    }
}
