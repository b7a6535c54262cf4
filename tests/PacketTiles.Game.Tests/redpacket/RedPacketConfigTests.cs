/*
 * Covers how the layer finds its reward server when Init is given a configuration document instead
 * of server addresses. Each test gets a fresh rig whose loopback server plays two parts, the host
 * of the document and the reward server that the document names. The tests serve a document (or
 * none), call an Init overload, settle, and then judge by the url in force, the paths the server
 * received and the log lines. Retries run on game time, so RunFor brings them on, while Settle
 * waits for the replies.
 */
using PacketTiles.Game.RedPacket;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>Starting from the red-packet document: its address, the local fallback, and retries until a usable document loads.</summary>
public sealed class RedPacketConfigTests : IAsyncLifetime
{
    const string TestDocument = "/mivo/redpacket/test/1.0.0.json";
    RedPacketRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start(runOnServer: true);
        // The tests compare log lines, and the rig's own Init, which turns the verbose log on, is
        // not used here.
        _rig.Red.IsOpenLog(true);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    string Document(string rewardUrl, int cashLimit) => $$"""{"remoteUrl":["{{rewardUrl}}"],"getCashLimit":{{cashLimit}}}""";

    void Serve(string text) => _rig.Server.Answer(TestDocument, 200, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The path in front of the login route tells which configuration was used: /local/login for
    /// the fallback, /reward/login for the document.
    /// </summary>
    List<string> LoginsTo() => _rig.Server.Received.Where(r => r.Path.EndsWith("/" + RewardRoutes.Login, StringComparison.Ordinal)).Select(r => r.Path).ToList();

    [Fact]
    public void The_test_document_on_the_runs_server_names_the_reward_server_and_the_cash_out_amount()
    {
        Serve(Document(_rig.RewardUrl, 20));

        _rig.Red.Init(_rig.Opener, true, 50f, 30f);
        _rig.Settle();

        Assert.Equal(_rig.Server.BaseUrl + "/mivo/redpacket/{0}.json", _rig.Red.remoteConfigUrl);
        Assert.Equal((_rig.RewardUrl, 20), (_rig.Red.url, _rig.Red.canGetCashLimit));
        Assert.Equal(["/reward/login"], LoginsTo());
        // The lines are grouped by prefix, not by time. The last prefix also matches the failure
        // message, so the exact list proves that the fallback was not taken.
        Assert.Equal(["开始Load远端配置", "加载远端配置地址:" + _rig.Server.BaseUrl + TestDocument, "远端配置读取成功" + Document(_rig.RewardUrl, 20)],
            _rig.Logged("开始Load").Concat(_rig.Logged("加载远端")).Concat(_rig.Logged("远端配置")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"remoteUrl":[],"getCashLimit":30}""")]
    [InlineData("""{"remoteUrl":[null,""],"getCashLimit":30}""")]
    [InlineData("""{"remoteUrl":["http://127.0.0.1:9/reward"]}""")]
    public void Without_a_usable_document_the_local_configuration_stands_in_once_and_the_retries_go_on_until_one_loads(string? document)
    {
        // With null no answer is set, so the server replies 204 without a body, which counts as a
        // failed load like the other rows.
        if (document != null) Serve(document);
        _rig.Red.SetLocalRedPacketConfig(new RemoteConfig([_rig.Server.Url("/local")], 40));

        _rig.Red.Init(_rig.Opener, true, 50f, 30f);
        _rig.Settle();
        Assert.Equal((_rig.Server.Url("/local"), 40), (_rig.Red.url, _rig.Red.canGetCashLimit));
        Assert.False(_rig.Red.configLoaded);
        // a retry 5 s after the failure is seen (a frame after the reply)
        _rig.RunFor(5.5f);
        _rig.Settle();
        Serve(Document(_rig.RewardUrl, 30));
        // The first wait made the second request, which still failed. This one makes the third,
        // which finds the good document: three requests, two retry messages, and one fallback
        // message because the local configuration is applied only on the first failure.
        _rig.RunFor(5.5f);
        _rig.Settle();

        Assert.Equal((_rig.RewardUrl, 30), (_rig.Red.url, _rig.Red.canGetCashLimit));
        Assert.Equal(3, _rig.Server.Received.Count(r => r.Path == TestDocument));
        Assert.Equal(2, _rig.Logged("继续尝试加载远端配置").Count);
        Assert.Single(_rig.Logged("远端配置读取失败，默认本地配置"));
        Assert.Equal(["/local/login", "/reward/login"], LoginsTo());
    }

    [Fact]
    public void Offline_and_without_a_local_configuration_nothing_is_asked_for_and_the_retries_wait()
    {
        _rig.Red.SetRemoteDefaultUrl("");

        _rig.Red.Init(_rig.Opener, false, 50f, 30f);
        _rig.Settle();
        // 11 s of game time holds two waits of 5 s but not a third, hence two retry messages
        // below, although no request ever leaves.
        _rig.RunFor(11f);
        _rig.Settle();

        Assert.Empty(_rig.Server.Received);
        Assert.Equal("", _rig.Red.url);
        Assert.Contains("No usable local red-packet configuration to fall back on", _rig.Logged("No usable"));
        Assert.Equal(2, _rig.Logged("继续尝试加载远端配置").Count);
    }

    [Fact]
    public void A_document_pattern_given_to_Init_is_loaded_in_its_released_version()
    {
        // This overload puts 1.0.0 in place of {0}, whereas Init with the test flag set puts
        // test/1.0.0 there.
        _rig.Server.Answer("/docs/1.0.0.json", 200, System.Text.Encoding.UTF8.GetBytes(Document(_rig.RewardUrl, 30)));

        _rig.Red.Init(_rig.Server.Url("/docs/{0}.json"), _rig.Opener, 50f, 30f);
        _rig.Settle();

        Assert.True(_rig.Red.configLoaded);
        Assert.Equal(["/reward/login"], LoginsTo());
    }
}
