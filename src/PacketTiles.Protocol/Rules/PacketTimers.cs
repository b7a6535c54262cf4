namespace PacketTiles.Protocol.Rules;

/// <summary>What a check for a packet does after a large enough merge.</summary>
public enum PacketCheck
{
    /// <summary>Too soon: nothing is sent or shown.</summary>
    Nothing,

    /// <summary>A packet is waiting: replay the reminder; the trigger timer restarts now.</summary>
    Reminder,

    /// <summary>Ask the server for a packet; both timers restart now.</summary>
    LookAd,
}

/// <summary>
/// The client's packet timers: when a merge asks the server for a packet, and what each reply makes the wait until
/// the next request. Times are readings of one clock (the game's wall clock, or a simulated player's).
/// </summary>
public static class PacketTimers
{
    /// <summary>
    /// With a packet waiting, the reminder once more than <paramref name="failedRedPacketInterval"/> seconds have
    /// passed since <paramref name="currRedTriggerTimer"/>; otherwise a request once at least
    /// <paramref name="currRedPacketInterval"/> seconds have passed since <paramref name="LastCashADTime"/>.
    /// </summary>
    public static PacketCheck Check(DateTime now, bool isHaveRedCash, DateTime currRedTriggerTimer, DateTime LastCashADTime,
        float currRedPacketInterval, float failedRedPacketInterval)
    {
        if (isHaveRedCash)
        {
            return (now - currRedTriggerTimer).TotalSeconds > failedRedPacketInterval ? PacketCheck.Reminder : PacketCheck.Nothing;
        }
        return (now - LastCashADTime).TotalSeconds < currRedPacketInterval ? PacketCheck.Nothing : PacketCheck.LookAd;
    }

    /// <summary>The wait after a login reply: the failed interval, whatever the player had before.</summary>
    public static float AfterLogin(float failedRedPacketInterval) => failedRedPacketInterval;

    /// <summary>The wait after a look-ad reply: the success interval after a grant, else the failed one.</summary>
    public static float AfterLookAd(bool hasRedPacket, float successRedPacketInterval, float failedRedPacketInterval) =>
        hasRedPacket ? successRedPacketInterval : failedRedPacketInterval;
}
