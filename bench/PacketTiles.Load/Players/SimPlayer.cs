using System.Globalization;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Config;
using PacketTiles.Protocol.Rules;

namespace PacketTiles.Load.Players;

/// <summary>
/// One simulated device: the red-packet controller's state under the game's own names, driven by the rules the
/// game calls (<see cref="PacketTimers"/>, <see cref="RedPacketRules"/>, <see cref="CashOutForm"/>), and a player
/// who merges at random, opens what is granted (watching the video an open asks for, mostly), and cashes out once
/// the balance allows. Exactly one event is due at a time; <see cref="NextAt"/> says when.
/// </summary>
internal sealed class SimPlayer
{
    private const double TapMs = 2_000, VideoMs = 30_000, FormMs = 30_000, RepeatMs = 5_000;

    private readonly int _number;
    private readonly string _udid;
    private readonly PlayerOptions _options;
    private readonly Population _population;
    private readonly Random _random;
    private readonly List<(long Start, long End)> _sessions;
    private readonly bool _repeatsForms;
    private int _session = -1;
    private int _lastDayPlayed = -1;
    private Action _next = Action.Start;
    private bool _openAfterVideo;
    private string _lastOrder = "";

    // the controller's fields (the game's names with the underscore of private fields)
    private float _playerMoney;
    private bool _isHaveRedCash;
    private float _currRedPacketInterval;
    private DateTime _lastCashADTime = DateTime.MinValue;
    private DateTime _currRedTriggerTimer = DateTime.MinValue;
    private readonly int _canGetCashLimit;
    private readonly float _successRedPacketInterval;
    private readonly float _failedRedPacketInterval;

    public SimPlayer(int number, PlayerOptions options, Population population, GameConfig config)
    {
        _number = number;
        _udid = string.Create(CultureInfo.InvariantCulture, $"sim{options.Seed:D6}-{number:D8}-0000-0000-000000000000-1767225600000");
        _options = options;
        _population = population;
        _random = new Random(Seeds.Of(options.Seed, number));
        _sessions = SessionPlan.Draw(options, population.StartMs, _random);
        _repeatsForms = _random.NextDouble() < options.RepeatShare;
        _canGetCashLimit = RedPacketRules.CashOutAmount(config.getCashLimit)
            ?? throw new RunFailedException($"the served cash-out amount {config.getCashLimit} is no whole number of yuan");
        _successRedPacketInterval = config.successRedPacketInterval;
        _failedRedPacketInterval = config.failedRedPacketInterval;
        NextAt = _sessions.Count > 0 ? _sessions[0].Start : null;
    }

    private enum Action { Start, Check, Open, CashOut, RepeatCashOut }

    /// <summary>When the next event is due (simulated ms), or null when the player has played its last session.</summary>
    public long? NextAt { get; private set; }

    public long BalanceFen { get; private set; }

    /// <summary>Days from the first session to the first accepted cash-out; null while there is none.</summary>
    public double? DaysToCashOut { get; private set; }

    private long SessionEnd => _sessions[_session].End;

    /// <summary>Runs the event due at <paramref name="now"/> and schedules the next.</summary>
    public async Task RunAsync(long now, RewardClient client)
    {
        var action = _next;
        if (action != Action.Start && now > SessionEnd)
        {
            // the player left before this: the next session
            NextSession(now);
            return;
        }
        switch (action)
        {
            case Action.Start:
                await StartAsync(now, client);
                break;
            case Action.Check:
                await CheckAsync(now, client);
                break;
            case Action.Open:
                await OpenAsync(now, client);
                break;
            case Action.CashOut:
            case Action.RepeatCashOut:
                await CashOutAsync(now, client, action == Action.RepeatCashOut);
                break;
        }
    }

    // the game starts: a new run of the controller logs in, then asks for the cash record
    private async Task StartAsync(long now, RewardClient client)
    {
        _session++;
        if (_population.DayIndex(now) is var day && day != _lastDayPlayed)
        {
            _population.Day(now).Played();
            _lastDayPlayed = day;
        }
        _lastCashADTime = DateTime.MinValue;
        _currRedTriggerTimer = DateTime.MinValue;
        var login = await client.SendAsync<LoginReply>(_number, _udid, RewardRoutes.Login,
            new LoginRequest { device = "android", deviceidfa = "sim", appversion = "1.0.0", deviceudid = _udid, gamePackage = RewardClient.Package });
        if (login.id == 0)
        {
            throw new RunFailedException($"player {_number}'s login gave no player id");
        }
        _isHaveRedCash = login.hasRedPacket;
        _currRedPacketInterval = PacketTimers.AfterLogin(_failedRedPacketInterval);
        SetPlayerMoney(login.sumCash);
        await client.SendOrNoneAsync<CashRecordReply>(_number, _udid, RewardRoutes.CashRecord, new EmptyRequest());
        if (_isHaveRedCash)
        {
            // a packet left unopened last time waits on its icon: the player taps it
            OfferOpen(now);
            return;
        }
        ScheduleCheck(now);
    }

    // a merge past the threshold asked for a packet, or a waiting packet's reminder played
    private async Task CheckAsync(long now, RewardClient client)
    {
        var at = At(now);
        switch (PacketTimers.Check(at, _isHaveRedCash, _currRedTriggerTimer, _lastCashADTime, _currRedPacketInterval, _failedRedPacketInterval))
        {
            case PacketCheck.Reminder:
                _currRedTriggerTimer = at;
                OfferOpen(now);
                return;
            case PacketCheck.LookAd:
                _currRedTriggerTimer = at;
                _lastCashADTime = at;
                var lookAd = await client.SendAsync<LookAdReply>(_number, _udid, RewardRoutes.LookAd, new LookAdRequest());
                _isHaveRedCash = lookAd.hasRedPacket;
                _currRedPacketInterval = PacketTimers.AfterLookAd(_isHaveRedCash, _successRedPacketInterval, _failedRedPacketInterval);
                if (_isHaveRedCash)
                {
                    _population.Day(now).Granted();
                    OfferOpen(now);
                    return;
                }
                break;
        }
        ScheduleCheck(now);
    }

    // the unopened packet shows: a free open, or the video first, which the player may decline
    private void OfferOpen(long now)
    {
        _openAfterVideo = RedPacketRules.OpenNeedsVideo(_playerMoney);
        if (_openAfterVideo && _random.NextDouble() >= _options.WatchShare)
        {
            ScheduleCheck(now);
            return;
        }
        Schedule(Action.Open, Grid.After(now, TapMs + (_openAfterVideo ? VideoMs : 0), _options.TickMs));
    }

    private async Task OpenAsync(long now, RewardClient client)
    {
        var opened = await client.SendAsync<CashReply>(_number, _udid, RewardRoutes.Cash, new EmptyRequest());
        _isHaveRedCash = opened.hasRedPacket;
        SetPlayerMoney(opened.sumCash);
        _population.Day(now).Opened(Fen(opened.redMoney), _openAfterVideo);
        if (RedPacketRules.MayCashOut(_playerMoney, _canGetCashLimit))
        {
            Schedule(Action.CashOut, Grid.After(now, FormMs, _options.TickMs));
            return;
        }
        ScheduleCheck(now);
    }

    // the form as the player types it, checked as the game checks it, sent with the amount the configuration offers
    private async Task CashOutAsync(long now, RewardClient client, bool repeat)
    {
        var (name, account, phone) = Payee();
        if (CashOutForm.Check(name, account, phone) is { } tip)
        {
            throw new RunFailedException($"player {_number}'s form is refused by the game: {tip}");
        }
        var result = await client.SendAsync<CashTriggerReply>(_number, _udid, RewardRoutes.CashTrigger,
            new CashTriggerRequest { cashNum = _canGetCashLimit, aliPayAccount = account, phoneNumber = phone, realName = name });
        SetPlayerMoney(result.surplusCash);
        var day = _population.Day(now);
        if (repeat)
        {
            day.Repeated(absorbed: !result.isCash || result.uuid == _lastOrder);
        }
        else if (result.isCash)
        {
            _lastOrder = result.uuid;
            day.Ordered(_canGetCashLimit * 100L);
            DaysToCashOut ??= (now - _sessions[0].Start) / (double)SessionPlan.Day;
        }
        else
        {
            day.RefusedCashOut();
        }
        await client.SendOrNoneAsync<CashRecordReply>(_number, _udid, RewardRoutes.CashRecord, new EmptyRequest());
        if (!repeat && result.isCash && _repeatsForms)
        {
            Schedule(Action.RepeatCashOut, Grid.After(now, RepeatMs, _options.TickMs));
            return;
        }
        ScheduleCheck(now);
    }

    // the player's own payee: a name, an account and an 11-digit phone of this device alone
    private (string Name, string Account, string Phone) Payee() => (
        string.Create(CultureInfo.InvariantCulture, $"玩家{_number}"),
        string.Create(CultureInfo.InvariantCulture, $"player{_number}@example.com"),
        string.Create(CultureInfo.InvariantCulture, $"139{_number % 100_000_000:D8}"));

    /// <summary>The next merge whose check does something; merges that find the timers short change nothing and send nothing.</summary>
    private void ScheduleCheck(long now)
    {
        double gapMs = 60_000 / _options.MergesPerMinute;
        for (long at = now; ;)
        {
            at = Grid.After(at, -gapMs * Math.Log(1 - _random.NextDouble()), _options.TickMs);
            if (at > SessionEnd)
            {
                NextSession(now);
                return;
            }
            if (PacketTimers.Check(At(at), _isHaveRedCash, _currRedTriggerTimer, _lastCashADTime, _currRedPacketInterval, _failedRedPacketInterval)
                != PacketCheck.Nothing)
            {
                Schedule(Action.Check, at);
                return;
            }
        }
    }

    // a session drawn to start while an event of the last one was still due starts once that event would have run
    private void NextSession(long now) =>
        Schedule(Action.Start, _session + 1 < _sessions.Count ? Math.Max(_sessions[_session + 1].Start, now + _options.TickMs) : null);

    private void Schedule(Action action, long? at)
    {
        _next = action;
        NextAt = at;
    }

    // the controller's SetPlayerMoney: only a balance that counts replaces the one kept; the owed sum takes the server's
    private void SetPlayerMoney(decimal replied)
    {
        BalanceFen = Fen(replied);
        if (RedPacketRules.SetsBalance((float)replied))
        {
            _playerMoney = (float)replied;
        }
    }

    private static DateTime At(long ms) => DateTime.UnixEpoch.AddMilliseconds(ms);

    private static long Fen(decimal yuan) => (long)Math.Round(yuan * 100);
}

/// <summary>Seeds that depend on the run's seed and one player alone, never on the order players run in.</summary>
internal static class Seeds
{
    public static int Of(int seed, int player)
    {
        // SplitMix64's finaliser over both numbers
        ulong z = ((ulong)(uint)seed << 32 | (uint)player) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }
}
