/*
 * Runs ZubCoreManager against a loopback server and checks which source its configuration came
 * from. A case first sets the server's answer, then starts a run, seeds the cached text and
 * attaches the listeners, and only then places the manager, which starts loading. Frames are
 * stepped until a listener is called. The chosen record, the success flag, the cache and the
 * number of requests are then compared.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

/// <summary>The pack configuration: the download, else the cached copy, else the built-in one, else the failure listener.</summary>
public sealed class PackConfigTests : IAsyncLifetime
{
    /// <summary>
    /// Within this class the name Path means this route, not System.IO.Path.
    /// </summary>
    const string Path = "/toolkit/packconfig.json";
    const string App = "com.packettiles.game";
    /// <summary>
    /// The wanted entry is second, in other letter case and padded with blanks. Taking the first
    /// entry would give "x", and an exact comparison would find nothing.
    /// </summary>
    const string Served = """[{"idOrNameApp":"other.app","urlConfigAds":"x"},{"idOrNameApp":"  COM.PacketTiles.Game ","urlConfigAds":"served"}]""";
    /// <summary>
    /// The cached and built-in texts differ only in urlConfigAds, so that value tells which source
    /// won.
    /// </summary>
    const string Cached = """[{"idOrNameApp":"com.packettiles.game","urlConfigAds":"cached"}]""";
    const string BuiltIn = """[{"idOrNameApp":"com.packettiles.game","urlConfigAds":"built-in"}]""";

    /// <summary>
    /// xunit makes a new instance and awaits InitializeAsync for each case, so the count of
    /// received requests starts at zero.
    /// </summary>
    HttpLoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await HttpLoopbackServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Down cuts the connection without a reply, ErrorStatus sends a good document with status 503,
    /// and NoServer leaves the manager without an address.
    /// </summary>
    public enum Answer { Document, Down, ErrorStatus, NotADocument, NoServer }

    /// <summary>
    /// In the "damaged" row, for example, the page is rejected, the cached text cannot be read, and
    /// the built-in text wins, while the damaged text stays in the cache.
    /// </summary>
    public static TheoryData<Answer, string?, string, string?, string?> Cases => new()
    {
        // answer, cached text, built-in text, expected urlConfigAds (null: the failure listener), cache afterwards
        { Answer.Document, Cached, BuiltIn, "served", Served },
        { Answer.Down, Cached, BuiltIn, "cached", Cached },
        { Answer.ErrorStatus, null, BuiltIn, "built-in", null },
        // a captive portal's page is no document: it neither counts as loaded nor replaces the good copy
        { Answer.NotADocument, Cached, BuiltIn, "cached", Cached },
        { Answer.NotADocument, "damaged", BuiltIn, "built-in", "damaged" },
        { Answer.NoServer, null, BuiltIn, "built-in", null },
        { Answer.Down, null, "", null, null },
        { Answer.NoServer, null, "", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_configuration_comes_from_the_first_source_that_has_one(Answer answer, string? cached, string builtIn, string? expected, string? cacheAfter)
    {
        Serve(answer);
        using var run = new ToolkitRun();
        // The cache must be seeded inside the run and before the manager is placed, or the manager
        // would not find it.
        if (cached != null) PlayerPrefs.SetString(ZubCoreManager.KeyZubConfig, cached);
        var heard = new List<string>();
        ZubCoreManager.OnDownloadZubConfigCompleted += () => heard.Add("completed");
        ZubCoreManager.OnDownloadZubConfigFailed += () => heard.Add("failed");

        var core = new GameObject("Core").AddComponent<ZubCoreManager>(m =>
        {
            m.urlConfig = answer == Answer.NoServer ? "" : _server.Url(Path);
            m.idOrNameApp = App;
            m.textConfigDefault = builtIn;
        });
        run.StepUntil(() => heard.Count > 0, "a listener");
        // Further frames give a second or contrary call time to show up, since heard must hold
        // exactly one entry.
        run.Step(3);

        Assert.Equal([expected == null ? "failed" : "completed"], heard);
        Assert.Equal(expected ?? "", core.configData.urlConfigAds);
        // A cached or built-in text also ends in "completed", so this flag is what tells a real
        // download apart.
        Assert.Equal(answer == Answer.Document, core.isLoadConfigSuccess);
        Assert.Equal(cacheAfter, PlayerPrefs.HasKey(ZubCoreManager.KeyZubConfig) ? PlayerPrefs.GetString(ZubCoreManager.KeyZubConfig) : null);
        // One request and no retry, even when the connection is cut; without an address, none.
        Assert.Equal(answer == Answer.NoServer ? 0 : 1, _server.Received.Count);
        if (answer == Answer.Document) Assert.Equal(2, core.allConfigData.Length);
    }

    [Fact]
    public void A_document_without_this_application_keeps_the_record_it_had()
    {
        Serve(Answer.Document);
        using var run = new ToolkitRun();
        var done = false;
        ZubCoreManager.OnDownloadZubConfigCompleted += () => done = true;
        var core = new GameObject("Core").AddComponent<ZubCoreManager>(m =>
        {
            // The download is valid but does not list this application. It still counts as
            // completed and both entries are kept, while configData stays at its empty record.
            m.urlConfig = _server.Url(Path);
            m.idOrNameApp = "not.listed";
        });
        run.StepUntil(() => done, "completed");
        Assert.Equal("", core.configData.urlConfigAds);
        Assert.Equal(2, core.allConfigData.Length);
    }

    void Serve(Answer answer)
    {
        switch (answer)
        {
            case Answer.Document:
                _server.Answer(Path, 200, Encoding.UTF8.GetBytes(Served));
                break;
            case Answer.ErrorStatus:
                // The body is the good document, so a manager that ignored the status would be
                // caught with "served".
                _server.Answer(Path, 503, Encoding.UTF8.GetBytes(Served));
                break;
            case Answer.NotADocument:
                _server.Answer(Path, 200, "<html>sign in to the network</html>"u8.ToArray());
                break;
            // Covers Down and NoServer. For NoServer the route should not be asked at all, which
            // the request count checks.
            default:
                _server.Answer(Path, context =>
                {
                    context.Abort();
                    return Task.CompletedTask;
                });
                break;
        }
    }
}
