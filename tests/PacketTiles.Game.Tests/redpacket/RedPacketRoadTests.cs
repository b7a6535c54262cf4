using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Board;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The road of red packets against the real server in this process (SQLite in a temporary folder), played by a
/// script as a player would: a merge, the granted packet, its opening, the balance, a cash-out and its record;
/// then the game restarts on the same folder. The server serves a configuration without ads.
/// </summary>
public sealed class RedPacketRoadTests : IAsyncLifetime
{
    const string Panels = "RedCanvas/RedPacket/";
    // one packet of 31 yuan: more than the 30 a cash-out takes
    static readonly Dictionary<string, string?> Economy = new()
    {
        ["Economy:MinPacketFen"] = "3100",
        ["Economy:MaxPacketFen"] = "3100",
        ["Economy:ShareOfRemaining"] = "2",
    };

    readonly string _root = Directory.CreateTempSubdirectory("packettiles-road-").FullName;
    readonly FakeTimeProvider _serverClock = new(DateTimeOffset.UtcNow);
    RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        var serverDir = Path.Combine(_root, "server");
        ServedWithoutAds.Write(serverDir, 30);
        _server = await ServerHost.StartAsync(new ServerHostOptions { DataDir = serverDir, Port = 0, Settings = Economy, Clock = _serverClock });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>One start of the game on the same data folder: the script up to start, then the start-up's Init, then the rest.</summary>
    sealed class Game : IDisposable
    {
        readonly ScriptedInput _input = new(new HeadlessBackend());
        readonly StringWriter _output = new();
        readonly ScriptRunner _runner;

        public Game(string dataDir, string serverUrl)
        {
            App = GameApp.Create(_input, new GameOptions { DataDir = dataDir, Seed = 1, Quiet = true, ServerUrl = serverUrl, Language = "cn" }, out var error)
                  ?? throw new InvalidOperationException(error);
            _runner = new ScriptRunner(App, _input, _output);
        }

        public GameApp App { get; }
        public RedPacketManager Red => RedPacketManager.Instance;

        public void Play(string script)
        {
            foreach (var _ in _runner.Play(ScriptCommand.Parse(script))) App.Step();
        }

        /// <summary>
        /// Starts on a board of two 8s, dumps, starts the red-packet layer as the start-up wiring does, dumps once
        /// logged in, merges the 8s into a 16 (which asks for a packet) and dumps again.
        /// </summary>
        public void StartAndMerge(string rewardUrl)
        {
            Play("""
                pref string blockIndexAndNumber 0,8|1,8
                pref int score 16
                start
                frames 2
                dump
                """);
            Red.IsOpenLog(true);
            Red.Init([rewardUrl], TileStyleHolder.Instance, 50f, 30f, 30);
            Red.Show();
            Play("""
                settle
                dump
                key Left
                settle
                wait 1
                dump
                """);
        }

        /// <summary>The dumps printed so far, in order.</summary>
        public List<JsonElement> Dumps() =>
            _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

        public void Dispose()
        {
            _runner.Dispose();
            App.Dispose();
        }
    }

    static JsonElement RedPacket(JsonElement dump) => dump.GetProperty("redPacket");

    static List<string> VisiblePanels(JsonElement dump) => dump.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToList();

    [Fact]
    public void A_merge_earns_a_packet_that_opens_into_a_stored_balance_and_a_cash_out_then_a_restart_keeps_it()
    {
        var dataDir = Path.Combine(_root, "game");
        int playerId;
        string orderId;
        using (var game = new Game(dataDir, _server.BaseUrl))
        {
            game.StartAndMerge(_server.RewardUrl);
            // the waiting-packet icon shakes on the board's anchor
            Assert.True(game.Red.getAD.activeSelf && game.Red.getADAnim.IsPlaying());
            game.Play($"""
                click {Panels}waitOpen/Envelope/waitOpenClickButton
                settle
                wait 1
                dump
                click {Panels}haveOpen/Envelope/haveOpenGetCashButton
                wait 1
                click {Panels}fillInfo/Card/nameInput
                type 张三
                click {Panels}fillInfo/Card/acountInput
                type zhang@example.com
                click {Panels}fillInfo/Card/phoneInput
                type 138-1234-5678
                click {Panels}fillInfo/Card/subFillInfoButton
                settle
                wait 1
                dump
                click {Panels}SubInfo/Card/closeSubInfoButton
                wait 1
                click {Panels}haveOpen/Envelope/cashRecordBtn/getCashRecordButton
                settle
                wait 1
                dump
                """);
            var dumps = game.Dumps();
            var red = game.Red;
            playerId = red.playerId;
            Assert.True(playerId > 0);

            Assert.False(RedPacket(dumps[0]).GetProperty("isInit").GetBoolean());
            var loggedIn = RedPacket(dumps[1]);
            Assert.True(loggedIn.GetProperty("isInit").GetBoolean());
            Assert.Equal(("0元", false), (loggedIn.GetProperty("balanceText").GetString(), loggedIn.GetProperty("waiting").GetBoolean()));

            // the merge into 16 asked for a packet: it waits on its panel and its icon shakes
            Assert.True(RedPacket(dumps[2]).GetProperty("waiting").GetBoolean());
            Assert.Contains(Panels + "waitOpen", VisiblePanels(dumps[2]));

            // opened: its amount over the new balance, which is stored under the player's key
            Assert.Contains(Panels + "haveOpen", VisiblePanels(dumps[3]));
            Assert.Equal(("31", "31元"), (RedPacket(dumps[3]).GetProperty("balance").GetRawText(), RedPacket(dumps[3]).GetProperty("balanceText").GetString()));
            Assert.Equal(31f, dumps[3].GetProperty("prefs").GetProperty(playerId + "PlayerMoney").GetSingle());

            // the cash-out of 30 is confirmed with its order number; 1 yuan is left
            Assert.Contains(Panels + "SubInfo", VisiblePanels(dumps[4]));
            Assert.Equal("zhang@example.com（已绑定）", red.acountText.text);
            orderId = red.idText.text;
            Assert.Equal(8 + playerId.ToString().Length, orderId.Length);
            Assert.Equal((orderId, "1元"), (RedPacket(dumps[4]).GetProperty("lastCashId").GetString(), RedPacket(dumps[4]).GetProperty("balanceText").GetString()));
            Assert.Equal(1f, PlayerPrefs.GetFloat(playerId + "PlayerMoney"));

            Assert.Equal([Panels + "haveOpen", Panels + "cashRecord"], VisiblePanels(dumps[5]).Where(p => p.StartsWith(Panels, StringComparison.Ordinal)));
            // the record lists the one order, waiting for review, dated by the server's clock in the player's zone
            var row = red.recordRows[0];
            Assert.Equal(("30元", "审核中", "订单号 " + orderId), (row.amount.text, row.state.text, row.number.text));
            Assert.Equal(OrderTime.Text(_serverClock.GetUtcNow().ToUnixTimeMilliseconds(), "cn", TimeZoneInfo.Local), row.date.text);
            Assert.False(red.recordRows[1].row.activeSelf);
        }

        // a later grant is due on the server's clock
        _serverClock.Advance(TimeSpan.FromSeconds(31));
        using (var game = new Game(dataDir, _server.BaseUrl))
        {
            game.StartAndMerge(_server.RewardUrl);
            game.Play($"""
                click {Panels}waitOpen/Envelope/waitOpenClickButton
                settle
                dump
                """);
            var dumps = game.Dumps();

            Assert.Equal("1元", RedPacket(dumps[0]).GetProperty("balanceText").GetString());
            Assert.Equal((playerId, orderId), (RedPacket(dumps[1]).GetProperty("playerId").GetInt32(), RedPacket(dumps[1]).GetProperty("lastCashId").GetString()));
            // above half a yuan the packet costs a rewarded video; with none to show, the tip comes and the packet waits
            Assert.True(TipsManager.Instance!.playering);
            Assert.True(RedPacket(dumps[3]).GetProperty("waiting").GetBoolean());
            Assert.Equal(("1元", 1f), (RedPacket(dumps[3]).GetProperty("balanceText").GetString(), game.Red.GetPlayerMoney()));
        }
    }
}
