using PacketTiles.Protocol.Rules;

namespace PacketTiles.Protocol.Tests.Rules;

public class PacketTimersTests
{
    static readonly DateTime Start = new(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    // no packet waiting: a request once the interval has passed, at exactly the interval too
    [InlineData(false, 0, 49.9, 50, PacketCheck.Nothing)]
    [InlineData(false, 0, 50, 50, PacketCheck.LookAd)]
    [InlineData(false, 0, 0, 0, PacketCheck.LookAd)]
    // a packet waiting: the reminder only when strictly more than the failed interval has passed since the trigger
    [InlineData(true, 10, 10, 0, PacketCheck.Nothing)]
    [InlineData(true, 30, 30, 0, PacketCheck.Nothing)]
    [InlineData(true, 31, 31, 0, PacketCheck.Reminder)]
    // waiting packet: the request timer is not consulted, however long ago the last request was
    [InlineData(true, 5, 1000, 0, PacketCheck.Nothing)]
    public void Decides_from_the_timers(bool waiting, double sinceTrigger, double sinceRequest, float interval, PacketCheck expected)
    {
        var now = Start.AddHours(1);
        var check = PacketTimers.Check(now, waiting, now.AddSeconds(-sinceTrigger), now.AddSeconds(-sinceRequest), interval, 30);
        Assert.Equal(expected, check);
    }

    [Fact]
    public void The_first_check_after_start_asks_at_once_since_both_timers_start_at_the_earliest_date()
    {
        Assert.Equal(PacketCheck.LookAd, PacketTimers.Check(Start, false, DateTime.MinValue, DateTime.MinValue, PacketTimers.AfterLogin(30), 30));
        Assert.Equal(PacketCheck.Nothing, PacketTimers.Check(Start.AddSeconds(0.5), false, Start, Start, PacketTimers.AfterLogin(30), 30));
    }

    [Fact]
    public void Reminders_of_a_waiting_packet_restart_the_trigger_timer()
    {
        // granted at 0; checks at 10, 31 and 45 s: only the 31 s one reminds, and the next needs more than 61 s in all
        DateTime trigger = Start;
        var seen = new List<double>();
        foreach (var at in new[] { 10.0, 31, 45, 61, 61.5 })
        {
            var now = Start.AddSeconds(at);
            if (PacketTimers.Check(now, true, trigger, Start, 50, 30) == PacketCheck.Reminder)
            {
                seen.Add(at);
                trigger = now;
            }
        }
        Assert.Equal([31.0, 61.5], seen);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 30f)]
    public void A_look_ad_reply_sets_the_wait(bool granted, float expected) =>
        Assert.Equal(expected, PacketTimers.AfterLookAd(granted, 50, 30));
}
