/*
 * Pins down when RedPacketManager talks to the reward server and in which order it applies what
 * comes back. Two clocks matter: the intervals between checks follow the rig's fake wall clock,
 * which moves only when a test advances it, while tweens and routines follow game time through
 * Settle and RunFor. A test sets the answers first, then calls Init and Settle so that the login
 * reply is applied, and then drives CheckRedPacket. Routes without an answer get an empty 204,
 * which changes no state. Most checks compare the routes sent, read from the log because the wire
 * may reorder them.
 */
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>The controller's timers, its log-in rule and its one reply a frame, against a loopback reward server.</summary>
public sealed class RedPacketControllerTests : IAsyncLifetime
{
    RedPacketRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void Before_the_first_login_reply_every_look_ad_is_preceded_by_its_own_login()
    {
        _rig.Answer(RewardRoutes.Login, """{"id":7}""");
        _rig.Init();
        _rig.Red.CheckRedPacket();
        _rig.Red.CheckRedPacket();
        _rig.Settle();

        // Init sends the first login, and no frame runs before the two checks, so neither has seen
        // a reply and each logs in again. Cash-record requests are left out because they depend on
        // when the login replies arrive.
        Assert.Equal(["login", "login", "look/ad/v2", "login", "look/ad/v2"], _rig.Sent().Where(r => r != RewardRoutes.CashRecord));
        // every login reply is applied: each asks for the cash record and tells the listener
        Assert.Equal(7, _rig.Red.playerId);
        Assert.Equal(3, _rig.Paths().Count(p => p == RewardRoutes.CashRecord));
        Assert.Equal(3, _rig.Opener.InitSuccesses);
    }

    [Fact]
    public void After_the_login_reply_the_first_check_asks_at_once_and_the_next_waits_the_failed_interval()
    {
        _rig.Answer(RewardRoutes.Login, """{"id":7}""");
        _rig.Init();
        _rig.Settle();
        Assert.Equal(30f, _rig.Red.currRedPacketInterval);

        _rig.Red.CheckRedPacket();
        _rig.Run.Clock.Advance(TimeSpan.FromSeconds(29.9));
        _rig.Red.CheckRedPacket();
        _rig.Run.Clock.Advance(TimeSpan.FromSeconds(0.1));
        // The look-ad bound is inclusive: 29.9 s after the first check nothing is sent, at exactly
        // 30 s the second request goes out.
        _rig.Red.CheckRedPacket();
        _rig.Settle();

        Assert.Equal(["login", "look/ad/v2", "look/ad/v2"], _rig.Sent().Where(r => r != RewardRoutes.CashRecord));
    }

    // success 50 s, failed 30 s: a granted and opened packet puts the success wait in force before the empty reply
    [Fact]
    public void After_a_look_ad_reply_without_a_packet_the_next_check_waits_the_failed_interval()
    {
        _rig.Answer(RewardRoutes.Login, """{"id":7}""");
        _rig.Answer(RewardRoutes.LookAd, """{"hasRedPacket":true}""");
        _rig.Answer(RewardRoutes.Cash, """{"hasRedPacket":false,"redMoney":0.3,"sumCash":0.3}""");
        _rig.Init();
        _rig.Settle();
        _rig.Red.CheckRedPacket();
        _rig.Settle();
        _rig.Red.OpenRedPacket();
        _rig.Settle();
        Assert.Equal((false, 50f), (_rig.Red.isHaveRedCash, _rig.Red.currRedPacketInterval));

        _rig.Answer(RewardRoutes.LookAd, """{"hasRedPacket":false}""");
        // The success interval of 50 s is in force and counts from the last look-ad request, so
        // this is the earliest moment at which a check asks again. Its empty reply then brings the
        // wait down to 30 s.
        _rig.Run.Clock.Advance(TimeSpan.FromSeconds(50));
        _rig.Red.CheckRedPacket();
        _rig.Settle();
        var empty = LookAds();
        _rig.Run.Clock.Advance(TimeSpan.FromSeconds(29.9));
        _rig.Red.CheckRedPacket();
        var beforeTheFailedInterval = LookAds();
        // This makes 30.1 s since the empty reply. Were the 50 s wait still in force, the third
        // request would be missing.
        _rig.Run.Clock.Advance(TimeSpan.FromSeconds(0.2));
        _rig.Red.CheckRedPacket();
        _rig.Settle();

        Assert.Equal((2, 2, 3), (empty, beforeTheFailedInterval, LookAds()));
    }

    int LookAds() => _rig.Sent().Count(r => r == RewardRoutes.LookAd);

    [Fact]
    public void A_waiting_packet_replays_its_reminder_only_once_the_failed_interval_is_over_since_the_last()
    {
        _rig.Answer(RewardRoutes.Login, """{"id":7}""");
        _rig.Answer(RewardRoutes.LookAd, """{"hasRedPacket":true}""");
        _rig.Init();
        _rig.Settle();
        // The clock stands still during Settle, so this is also the moment the packet is granted,
        // from which the first reminder is counted.
        var granted = _rig.Run.Clock.GetUtcNow();
        _rig.Red.CheckRedPacket();
        _rig.Settle();
        Assert.True(_rig.Red.isHaveRedCash);
        Assert.True(_rig.Red.waitOpen.activeSelf);
        Assert.True(_rig.Red.getAD.activeSelf);
        Assert.True(_rig.Red.getADAnim.IsPlaying());
        _rig.Red.CloseRedEnvelope();

        var shown = new List<(int seconds, bool reminder)>();
        // Unlike the look-ad wait, this bound is exclusive. 31 s after the grant the reminder
        // plays and restarts the count, so 45 is 14 s later, 61 is exactly 30 s and still too
        // early, and 62 is 31 s and plays. The 50 s success interval has no part in it.
        foreach (var seconds in new[] { 10, 31, 45, 61, 62 })
        {
            _rig.Run.Clock.SetUtcNow(granted.AddSeconds(seconds));
            _rig.Red.CheckRedPacket();
            shown.Add((seconds, _rig.Red.haveOne.activeSelf));
            // the reminder flies into the icon in 1.5 s of game time
            _rig.RunFor(2f);
            Assert.False(_rig.Red.haveOne.activeSelf);
        }

        Assert.Equal([(10, false), (31, true), (45, false), (61, false), (62, true)], shown);
        // while a packet waits, checks ask the server for nothing
        Assert.Equal(1, _rig.Paths().Count(p => p == RewardRoutes.LookAd));
    }

    [Fact]
    public void A_second_Init_of_any_kind_keeps_the_first_server_and_adds_no_second_error_handler()
    {
        _rig.Init();
        // All three overloads get intervals of 1 s, and the first two a dead address, so whatever
        // a repeated Init let through would show in the values below.
        _rig.Red.Init(["http://127.0.0.1:9/reward"], _rig.Opener, 1f, 1f, 30);
        _rig.Red.Init("http://127.0.0.1:9/{0}.json", _rig.Opener, 1f, 1f);
        _rig.Red.Init(_rig.Opener, true, 1f, 1f);
        _rig.Settle();

        Assert.Equal(_rig.RewardUrl, _rig.Red.url);
        Assert.Equal((50f, 30f), (_rig.Red.successRedPacketInterval, _rig.Red.failedRedPacketInterval));
        Assert.Single(NetworkManager.errorHandlerAction!.GetInvocationList());
        // No login answer is set, and the empty 204 does not lead to a cash-record request, so one
        // login is all the server sees.
        Assert.Equal(["login"], _rig.Paths());
    }

    [Fact]
    public void Two_replies_in_one_frame_are_applied_in_two_frames_in_arrival_order()
    {
        _rig.Init();
        _rig.Settle();
        // Both replies are queued before any frame runs, so only the limit of one a frame can keep
        // them apart.
        RedPacketRig.Deliver(RewardRoutes.Login, """{"id":7,"hasRedPacket":false}""");
        RedPacketRig.Deliver(RewardRoutes.LookAd, """{"hasRedPacket":true}""");

        _rig.Run.Step();
        Assert.Equal((7, false), (_rig.Red.playerId, _rig.Red.isHaveRedCash));
        // The look-ad reply is still queued here. Settle relies on such work being reported, or it
        // would stop too early.
        Assert.True(_rig.Red.HasPendingWork);
        _rig.Run.Step();
        Assert.Equal((7, true), (_rig.Red.playerId, _rig.Red.isHaveRedCash));
        Assert.Equal(50f, _rig.Red.currRedPacketInterval);
    }

    [Fact]
    public void On_a_fresh_installation_the_first_login_balance_is_kept_under_the_new_players_key()
    {
        _rig.Answer(RewardRoutes.Login, """{"id":7,"sumCash":1.5}""");
        _rig.Init();
        _rig.Settle();

        Assert.Equal("7", PlayerPrefs.GetString("PlayerId"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("7PlayerMoney"));
        // The key is the player id followed by PlayerMoney. A balance stored before the id was
        // known would have landed under the bare key.
        Assert.False(PlayerPrefs.HasKey("PlayerMoney"));
        Assert.Equal(1.5f, _rig.Red.GetPlayerMoney());
        Assert.Equal("1.5元", _rig.Red.cashNum.text);
    }

    [Fact]
    public void Without_any_server_address_the_layer_starts_and_sends_nothing()
    {
        // Init is called directly because the rig's version always passes one address. An empty
        // list still completes the start, and the later calls must cope without a server.
        _rig.Red.Init([], _rig.Opener, 50f, 30f, 30);
        _rig.Red.CheckRedPacket();
        _rig.Red.OpenRedPacket();
        _rig.Settle();

        Assert.True(_rig.Red.isInit);
        Assert.True(_rig.Red.getCash.activeSelf);
        Assert.Equal(0, _rig.Run.Run.Requests.Count);
        Assert.Empty(_rig.Server.Received);
        Assert.Contains("No reward server address given: red packets cannot reach a server", _rig.Errors);
    }
}
