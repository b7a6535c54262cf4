/*
 * Checks that EmbeddedServer does nothing on disk until Start is called, and that a run which ends
 * first gets null in place of an address. In both tests ListeningWithin is called before Start or
 * Dispose, and its task reports which of the two happened.
 */
namespace PacketTiles.Desktop.Tests;

public class EmbeddedServerStartTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task An_embedded_server_touches_nothing_until_asked_to_start_and_then_answers()
    {
        using var dir = new TempDir();
        var serverDir = Path.Combine(dir.Path, EmbeddedServer.FolderName);
        using var server = EmbeddedServer.For(dir.Path);
        var listening = server.ListeningWithin(Bound);

        // nothing of it runs before the first frame asks: no folder, no database
        Assert.False(Directory.Exists(serverDir));

        // The second call must do no harm: one server still comes up and answers.
        server.Start();
        server.Start();
        var address = await listening;
        Assert.NotNull(address);
        using var client = new HttpClient();
        Assert.True((await client.GetAsync(address + "/health")).IsSuccessStatusCode);
        Assert.True(Directory.Exists(serverDir));
    }

    [Fact]
    public async Task A_run_that_ends_before_asking_plays_offline_and_its_server_never_starts()
    {
        using var dir = new TempDir();
        var server = EmbeddedServer.For(dir.Path);
        var listening = server.ListeningWithin(Bound);

        server.Dispose();

        Assert.Null(await listening);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, EmbeddedServer.FolderName)));
    }
}
