using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Rules;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>Shows the whole layer; works before initialisation too.</summary>
    public void Show() => RedEnvelope.SetActive(true);

    public void Hide() => RedEnvelope.SetActive(false);

    /// <summary>
    /// Asked by the board after a large enough merge: replays the reminder of a waiting packet now and then, or
    /// asks the server for a packet once the wait since the last request is over.
    /// </summary>
    public void CheckRedPacket()
    {
        if (!isInit) return;
        if (isOpenLog) Log.Info("CheckRedEnvelope");
        var now = Now;
        switch (PacketTimers.Check(now, isHaveRedCash, currRedTriggerTimer, LastCashADTime, currRedPacketInterval, failedRedPacketInterval))
        {
            case PacketCheck.Reminder:
                ShowHaveOneAnim();
                currRedTriggerTimer = now;
                break;
            case PacketCheck.LookAd:
                currRedTriggerTimer = now;
                LastCashADTime = now;
                RequestAD();
                break;
        }
    }

    // the run's wall clock; in UTC, so a change of the device's time zone or summer time moves no timer
    static DateTime Now => GameRun.Current.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Makes the entry icons and the cash-record button match the state.</summary>
    public void RefreshState()
    {
        if (!isInit) return;
        getAD.SetActive(false);
        getCash.SetActive(false);
        if (isHaveRedCash)
        {
            getAD.SetActive(true);
            ShowVideoMark(GetADVideoMark);
            getADAnim.Play();
        }
        else
        {
            getCash.SetActive(true);
        }
        cashRecordBtn.SetActive(lastCashRecord != null);
    }
}
