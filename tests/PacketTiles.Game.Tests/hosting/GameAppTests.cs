using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

public class GameAppTests
{
    [Theory]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:6000/config/gameconfig?v={0}&t={1}")]
    [InlineData("https://games.example/", "https://games.example/config/gameconfig?v={0}&t={1}")]
    [InlineData(null, "http://127.0.0.1:5317/config/gameconfig?v={0}&t={1}")]
    public void The_configuration_address_follows_the_server_option(string? server, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "packettiles-app-" + Guid.NewGuid().ToString("N"));
        using (var app = GameApp.Create(new HeadlessBackend(540, 960), new GameOptions { DataDir = dir, Quiet = true, ServerUrl = server }, out _)!)
            Assert.Equal(expected, app.ConfigUrl);
        Directory.Delete(dir, recursive: true);
    }
}
