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
        if (!state)
        {
            obj.transform.localScale = Vector3.One;
            return obj.transform.DOScale(0.1f, 0.2f).SetEase(Ease.InBack);
        }
        obj.SetActive(true);
        obj.transform.localScale = new Vector3(0.5f);
        return obj.transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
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
        ObjShowAnim(waitOpen, true);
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
        PopOut(waitOpen, waitOpen);
        ObjShowAnim(haveOpen, true);
        currRedNum.text = Yuan(moneyNum) + "元";
        allRedNum.text = BalanceLine();
        allRedNum.transform.localPosition = new Vector3(0, 280, 0);
        currRedNum.gameObject.SetActive(true);
        RefreshState();
    }

    /// <summary>The balance panel: the opened-packet panel without a packet amount.</summary>
    public void GetCashHandler()
    {
        mask.SetActive(true);
        ObjShowAnim(haveOpen, true);
        currRedNum.gameObject.SetActive(false);
        allRedNum.text = BalanceLine();
        allRedNum.transform.localPosition = new Vector3(0, 200, 0);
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

    string BalanceLine() => "余额：" + Yuan(playerMoney) + "元";
}
