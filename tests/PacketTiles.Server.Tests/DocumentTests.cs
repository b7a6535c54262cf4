/*
 * Exercises the configuration documents over HTTP on one running server, from the file in the data
 * folder to the JSON a client gets. A document changes either by writing its file or through the
 * admin API, and the tests then request it again to see which version is served. The server, its
 * data folder and its version history are shared by the tests of the class, so tests that write
 * good documents use file names of their own. Tests on the shared game configuration send changes
 * that must be refused and compare the served text before and after. This server pays 1 yuan, so a
 * valid document here carries a cash-out amount of 1.
 */
using System.Net;
using System.Text.Json;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The configuration documents: defaults written on first start, ${base} replaced, edits served.</summary>
public sealed class DocumentTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    private Task<JsonElement> GetJsonAsync(string path) => fixture.Http.GetJsonAsync(path);

    [Fact]
    public async Task The_default_game_configuration_is_a_group_of_full_variants_naming_this_server()
    {
        var group = await GetJsonAsync("/config/gameconfig?v=1.0.0&t=1767225600000");
        Assert.False(group.GetProperty("enableConfigLoader").GetBoolean());
        Assert.Equal(3, group.GetProperty("configLoaderTimeout").GetDouble());
        var variants = group.GetProperty("configs").EnumerateArray().ToArray();
        Assert.True(variants.Length >= 2);
        Assert.Equal(100, variants.Sum(v => v.GetProperty("labelRatio").GetInt32()));
        // Equal counts before and after Distinct mean that no label occurs twice.
        Assert.Equal(variants.Length, variants.Select(v => v.GetProperty("userLabel").GetString()).Distinct().Count());
        string[] fields =
        [
            "adOn", "adConfigs", "userLabel", "labelRatio", "debugOn", "enableReenterAd", "adLoadInterval", "preloadAdBeforeShow",
            "preloadAdAfterClose", "preloadAdBeforeCheck", "showAdBeforePlayLevel", "enableTip", "adUseTipControl", "tipURL", "tipApiURL",
            "tipChannel", "tipKey", "tipPositions", "adLoadMaxTime", "tipCondition", "checkUpdate", "updateUrl", "enableSplash", "splashAdID",
            "interstitialIntervalLevel", "OpenPassLevelRed", "successRedPacketInterval", "failedRedPacketInterval", "minCanShowRedNumber",
            "minSwipeDist", "itemAppearTime", "minSwipSpeed", "oneStepSpeed", "twoStepSpeed", "threeStepSpeed", "mergeChangeSizeWaitDownTime",
            "mergeChangeSizeDownTime", "openCashRed", "rateUsByPlayCount", "rateUsByRedCount", "Urls", "getCashLimit",
            "reenterAdMinSeconds",
        ];
        // Guards the list above: a name added to or dropped from both the list and the document
        // would still match, but not this count.
        Assert.Equal(43, fields.Length);
        foreach (var variant in variants)
        {
            // Compares the names as a sequence, so a missing, extra or reordered member fails, not
            // just an absent one.
            Assert.Equal(fields, variant.EnumerateObject().Select(p => p.Name).ToArray());
            Assert.True(variant.GetProperty("openCashRed").GetBoolean());
            var urls = variant.GetProperty("Urls")[0].GetProperty("urls").EnumerateArray().Select(u => u.GetString()!).ToArray();
            // The stored text has ${base} in this place; the served one must have the server's own
            // address there, and no second entry.
            Assert.Equal(new[] { fixture.Server.BaseUrl + "/reward" }, urls);
        }
    }

    [Fact]
    public async Task The_red_packet_configuration_names_this_servers_reward_address_in_both_versions()
    {
        // The second version contains a slash, so it is a document in a folder of its own, both in
        // the address and on disk.
        foreach (var version in new[] { "1.0.0", "test/1.0.0" })
        {
            var document = await GetJsonAsync($"/mivo/redpacket/{version}.json");
            Assert.Equal(new[] { fixture.Server.RewardUrl }, document.GetProperty("remoteUrl").EnumerateArray().Select(u => u.GetString()!).ToArray());
            Assert.Equal(1, document.GetProperty("getCashLimit").GetInt32());
        }
    }

    [Fact]
    public async Task The_reward_address_served_leads_to_a_working_login()
    {
        var document = await GetJsonAsync("/mivo/redpacket/1.0.0.json");
        // The address is taken from the document and not from the fixture, so the test follows the
        // path a client would: fetch the document, then log in where it points.
        var rewardUrl = document.GetProperty("remoteUrl")[0].GetString()!;
        // The body is an empty JSON object followed by four zero bytes, six bytes in all. It is
        // sent as raw bytes, and the package and device headers are set by hand below.
        using var request = new HttpRequestMessage(HttpMethod.Post, rewardUrl + "/login") { Content = new ByteArrayContent("{}\0\0\0\0"u8.ToArray()) };
        request.Headers.Add("gamePackage", "com.mivo.packettiles");
        request.Headers.Add("deviceudid", "document-follower");
        using var response = await fixture.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData("/mivo/redpacket/1.0.0.json")]
    [InlineData("/config/gameconfig?v=1.0.0&t=1")]
    public async Task A_forged_host_is_refused_and_a_document_names_only_a_host_of_this_server_and_is_not_shared_by_caches(string path)
    {
        // The path is relative, so the request still reaches the test server; just the Host header
        // claims another name.
        using var forged = new HttpRequestMessage(HttpMethod.Get, path) { Headers = { Host = "evil.example" } };
        using var refused = await fixture.Http.SendAsync(forged);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        // The expected address contains the port, so it is read from the running server instead of
        // being written down.
        var port = new Uri(fixture.Server.BaseUrl).Port;
        using var local = new HttpRequestMessage(HttpMethod.Get, path) { Headers = { Host = $"localhost:{port}" } };
        using var served = await fixture.Http.SendAsync(local);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        // The document names the host the request asked for, here localhost. Two clients using
        // different host names therefore get different texts.
        Assert.Contains($"http://localhost:{port}/reward", await served.Content.ReadAsStringAsync());
        // Follows from the line above: a copy stored by a shared cache could hand one host's
        // addresses to clients of another.
        Assert.True(served.Headers.CacheControl is { Private: true, NoCache: true });
    }

    // a red-packet document of this server's amount (1 yuan) naming its reward address this many times
    private static string RedPacket(int addresses) =>
        $$"""{"remoteUrl":[{{string.Join(",", Enumerable.Repeat("\"${base}/reward\"", addresses))}}],"getCashLimit":1}""";

    /// <summary>
    /// Two writes in quick succession can end up with the same file time. Setting the time some
    /// seconds ahead makes the second write clearly newer, whatever the resolution of the file
    /// system.
    /// </summary>
    private static void Touch(string path, int secondsLater) => File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(secondsLater));

    [Fact]
    public async Task An_edited_document_is_served_at_the_next_request()
    {
        // The file does not exist when the server starts; it is put in the folder while the server
        // runs and is served under its own name without a restart.
        var path = Path.Combine(fixture.Database.DataDir, "redpacket", "edited.json");
        await File.WriteAllTextAsync(path, RedPacket(2));
        var first = await GetJsonAsync("/mivo/redpacket/edited.json");
        Assert.Equal(2, first.GetProperty("remoteUrl").GetArrayLength());
        // Two addresses become one, so the length alone tells which version was served.
        await File.WriteAllTextAsync(path, RedPacket(1));
        Touch(path, 5);
        var second = await GetJsonAsync("/mivo/redpacket/edited.json");
        Assert.Equal([fixture.Server.RewardUrl], second.GetProperty("remoteUrl").EnumerateArray().Select(u => u.GetString()));
    }

    /// <summary>
    /// Each entry is a file text and a part of the reason expected in the log. The last is a valid
    /// document followed by 1,048,576 spaces, which JSON allows, so it exceeds the limit by its own
    /// length and has no other fault.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { """{"remoteUrl":["${base}/reward",null],"getCashLimit":1}""", "remoteUrl[1] must be a text in quotes, not null" },
        { """{"remoteUrl":["${base}/reward"],"getCashLimit":30}""", "getCashLimit must be 1, the cash-out amount this server pays" },
        { """{"remoteUrl":["${base}/reward?next=${base}"],"getCashLimit":1}""", "must hold addresses that start with ${base}" },
        { RedPacket(1) + new string(' ', 1024 * 1024), "more than the 1048576 a document may" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_refused_file_is_logged_once_and_the_last_good_version_stays_served(string refused, string reason)
    {
        // A fresh name for each case, because the cases share a server: with one name, versions
        // left by an earlier case would break the count of one at the end.
        var file = "refused-" + Guid.NewGuid().ToString("N")[..8];
        var path = Path.Combine(fixture.Database.DataDir, "redpacket", file + ".json");
        await File.WriteAllTextAsync(path, RedPacket(2));
        // This request has to come before the refused write. It gives the server a good version to
        // fall back on, recognisable by its two addresses.
        Assert.Equal(2, (await GetJsonAsync($"/mivo/redpacket/{file}.json")).GetProperty("remoteUrl").GetArrayLength());
        // Recording starts after the good version was served, so the lines examined come from the
        // refused text.
        var log = LogRecorder.On(fixture.Server);

        await File.WriteAllTextAsync(path, refused);
        Touch(path, 5);
        // Eight requests at once meet the refused file. All must get the good version, and
        // together they may leave a single log line about this path, not one per request.
        var served = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => GetJsonAsync($"/mivo/redpacket/{file}.json")));

        Assert.All(served, document => Assert.Equal(2, document.GetProperty("remoteUrl").GetArrayLength()));
        var logged = Assert.Single(log.Lines, line => line.Contains(path, StringComparison.Ordinal));
        Assert.Contains(reason, logged);
        var history = await new Admin(fixture.Http).OkAsync(HttpMethod.Get, $"/admin/documents/versions?name=redpacket/{file}.json");
        // The good version remains the sole entry: a refused text gets no version number.
        Assert.Equal(1, history.GetArrayLength());
    }

    [Fact]
    public async Task Every_edit_of_a_file_or_through_the_admin_api_is_a_version_and_an_old_one_can_be_served_again()
    {
        const string name = "redpacket/versions.json";
        var admin = new Admin(fixture.Http);
        var path = Path.Combine(fixture.Database.DataDir, "redpacket", "versions.json");
        await File.WriteAllTextAsync(path, RedPacket(1));
        // The file has been served once by now and stands as version 1, so the save through the
        // admin API below is expected to be version 2.
        Assert.Equal(1, (await GetJsonAsync("/mivo/redpacket/versions.json")).GetProperty("remoteUrl").GetArrayLength());

        var saved = await admin.OkAsync(HttpMethod.Put, $"/admin/documents?name={name}", RedPacket(2));
        Assert.Equal(2, saved.GetProperty("version").GetInt32());
        Assert.Equal(2, (await GetJsonAsync("/mivo/redpacket/versions.json")).GetProperty("remoteUrl").GetArrayLength());
        // the file follows, so an edit by hand starts from what is served
        Assert.Equal(RedPacket(2), await File.ReadAllTextAsync(path));

        // Restoring does not wind the history back. The content of version 1 is saved again as
        // version 3, and version 2 stays available.
        var restored = await admin.OkAsync(HttpMethod.Post, $"/admin/documents/restore?name={name}&version=1");
        Assert.Equal(3, restored.GetProperty("version").GetInt32());
        Assert.Equal(1, (await GetJsonAsync("/mivo/redpacket/versions.json")).GetProperty("remoteUrl").GetArrayLength());
        var history = await admin.OkAsync(HttpMethod.Get, $"/admin/documents/versions?name={name}");
        // The history lists the newest version first, and the source tells how each came about: 3
        // by the restore, 2 by the admin API, 1 from the file.
        Assert.Equal(["restore of 1", "admin", "file"], history.EnumerateArray().Select(v => v.GetProperty("source").GetString()));
    }

    /// <summary>
    /// The bodies are small and leave out most members, so the test looks for the expected reason
    /// within the answer instead of comparing the whole of it. The wording is the one DocumentCheck
    /// gives, with this server's amount of 1 in place of 30.
    /// </summary>
    [Theory]
    [InlineData("gameconfig.json", """{"configs":[{"adConfigs":[{"loadTimeout":"10"}]}]}""", "configs[0].adConfigs[0].loadTimeout must be a whole number")]
    [InlineData("gameconfig.json", """{"configs":[{"Urls":[{"urls":["${base}/reward"]}],"getCashLimit":30}]}""", "configs[0].getCashLimit must be 1")]
    [InlineData("gameconfig.json", """{"configs":[{"Urls":[{"urls":["${base}/reward/${base}"]}],"getCashLimit":1}]}""", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("gameconfig.json", """{"configs":[{"tipPositions":[null],"getCashLimit":1}]}""", "configs[0].tipPositions[0] must be a JSON object, not null")]
    [InlineData("redpacket/1.0.0.json", """{"remoteUrl":["https://elsewhere.example/${base}/reward"],"getCashLimit":1}""", "remoteUrl must hold addresses that start with ${base}")]
    public async Task An_admin_save_is_checked_as_the_console_checks_it(string name, string body, string reason)
    {
        var before = await fixture.Http.GetStringAsync("/config/gameconfig");

        var (status, json) = await new Admin(fixture.Http).SendAsync(HttpMethod.Put, $"/admin/documents?name={name}", body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The refusal is a JSON document consisting of one text, so the reason is read from the
        // root.
        Assert.Contains(reason, json.GetString());
        Assert.Equal(before, await fixture.Http.GetStringAsync("/config/gameconfig"));
    }

    /// <summary>
    /// The first name tries to leave the folder through "..", the second is no known document and
    /// the third has a good name but a body that is not JSON: all three are answered 400. A version
    /// that does not exist is 404 instead.
    /// </summary>
    [Theory]
    [InlineData("PUT", "/admin/documents?name=redpacket/../personal-data.key", "{}", HttpStatusCode.BadRequest)]
    [InlineData("PUT", "/admin/documents?name=other.json", "{}", HttpStatusCode.BadRequest)]
    [InlineData("PUT", "/admin/documents?name=gameconfig.json", "not json", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/admin/documents/restore?name=gameconfig.json&version=99", null, HttpStatusCode.NotFound)]
    public async Task A_bad_document_change_is_refused_and_the_served_document_stays(string method, string path, string? body, HttpStatusCode expected)
    {
        var before = await fixture.Http.GetStringAsync("/config/gameconfig");
        Assert.Equal(expected, (await new Admin(fixture.Http).SendAsync(new HttpMethod(method), path, body)).Status);
        // Compares the raw text, so even a change of spacing in the served document would be
        // noticed.
        Assert.Equal(before, await fixture.Http.GetStringAsync("/config/gameconfig"));
    }

    [Fact]
    public void Defaults_are_files_in_the_data_folder()
    {
        Assert.True(File.Exists(Path.Combine(fixture.Database.DataDir, "gameconfig.json")));
        Assert.True(File.Exists(Path.Combine(fixture.Database.DataDir, "redpacket", "1.0.0.json")));
        Assert.True(File.Exists(Path.Combine(fixture.Database.DataDir, "redpacket", "test", "1.0.0.json")));
        // The placeholder stays in the file and is replaced when the document is served, which
        // lets one file answer for each host name the server accepts.
        Assert.Contains("${base}", File.ReadAllText(Path.Combine(fixture.Database.DataDir, "gameconfig.json")));
    }
}
